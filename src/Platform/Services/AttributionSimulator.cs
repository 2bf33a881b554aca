namespace Ragdrag.Platform.Services;

/// <summary>
/// The install-attribution SDK for the desktop, offline: it records the start configuration and
/// reports nothing anywhere. A second start is ignored, as the real SDK starts once per launch.
/// </summary>
public sealed class AttributionSimulator(Engine engine) : IInstallAttributionSdk
{
    private readonly Engine engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>The configuration of the first start, or null before it.</summary>
    public AttributionConfig? StartConfig { get; private set; }

    /// <summary>How often <see cref="Start"/> was called.</summary>
    public int StartCalls { get; private set; }

    /// <summary>True once started.</summary>
    public bool IsStarted => StartConfig is not null;

    /// <summary>Records the first start's configuration and logs whether it has a token (never the token); a later start logs an error and is ignored.</summary>
    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        StartCalls++;
        if (StartConfig is not null)
        {
            engine.Log.Error("[AttributionSimulator.Start] Attribution was started already; the second start is ignored.");
            return;
        }
        StartConfig = config;
        if (!config.HasAppToken)
            engine.Log.Info($"[AttributionSimulator.Start] No app token; attribution ({config.Environment}) records nothing.");
        else
            engine.Log.Info($"[AttributionSimulator.Start] Started offline ({config.Environment}).");
    }
}
