namespace Ragdrag.Platform.Services;

/// <summary>
/// The SDKs of the current engine. A host (or a test) registers its own with
/// <see cref="Engine.SetService{T}"/>; where none is registered, the first use installs the offline
/// simulator, registered both under the interface and under its own type.
/// </summary>
public static class SdkServices
{
    /// <summary>The ad mediation SDK of the current engine.</summary>
    public static IAdMediationSdk AdMediation
    {
        get
        {
            var engine = Engine.Current;
            var sdk = engine.GetService<IAdMediationSdk>();
            if (sdk is null)
            {
                var simulator = new AdMediationSimulator(engine);
                engine.SetService<IAdMediationSdk>(simulator);
                engine.SetService(simulator);
                sdk = simulator;
            }
            return sdk;
        }
    }

    /// <summary>The install-attribution SDK of the current engine.</summary>
    public static IInstallAttributionSdk InstallAttribution
    {
        get
        {
            var engine = Engine.Current;
            var sdk = engine.GetService<IInstallAttributionSdk>();
            if (sdk is null)
            {
                var simulator = new AttributionSimulator(engine);
                engine.SetService<IInstallAttributionSdk>(simulator);
                engine.SetService(simulator);
                sdk = simulator;
            }
            return sdk;
        }
    }
}
