using Ragdrag.Platform.Services;

namespace Ragdrag.Game.Tests.Ads;

/// <summary>
/// A headless engine with the offline SDKs, scripted random numbers, captured log lines and the ad
/// settings given here (never the machine's environment).
/// </summary>
internal sealed class AdTestHost : IDisposable
{
    // Made-up values of the right forms; they open nothing.
    public const string SdkKey = "TestKey0123456789-_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abc";
    public const string Token = "t0ken4test99";

    public AdTestHost(string? sdkKey = SdkKey, string? token = Token, ConsentDialogState consent = ConsentDialogState.DoesNotApply,
                      AdSimulatorOptions? options = null, bool logToFile = false)
    {
        Host = new HeadlessHost(new EngineOptions
        {
            LogToConsole = false,
            LogToFile = logToFile,
            DataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-ads-" + Guid.NewGuid().ToString("N")),
        });
        Engine.Log.Captured = Log;
        Engine.SetService(AdSettings.FromValues(sdkKey, token, consent, Engine.Log));
        Engine.SetService<IRandomSource>(Random);
        Sdk = new AdMediationSimulator(Engine, options ?? new AdSimulatorOptions());
        Engine.SetService<IAdMediationSdk>(Sdk);
        Attribution = new AttributionSimulator(Engine);
        Engine.SetService<IInstallAttributionSdk>(Attribution);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Scene Scene => Engine.Scene;
    public List<LogLine> Log { get; } = new();
    public ScriptedRandomSource Random { get; } = new();
    public AdMediationSimulator Sdk { get; }
    public AttributionSimulator Attribution { get; }

    public IEnumerable<string> Errors => Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Infos => Log.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    /// <summary>Pixels of the centre of grid cell <paramref name="digit"/> (1 bottom-left … 9 top-right).</summary>
    public Vector2 CellCentre(int digit)
    {
        int col = (digit - 1) % 3, row = (digit - 1) / 3;
        return new Vector2((col + 0.5f) * Engine.Screen.Width / 3f, (row + 0.5f) * Engine.Screen.Height / 3f);
    }

    /// <summary>Presses at <paramref name="position"/> for one frame and releases there in the next.</summary>
    public void Tap(Vector2 position)
    {
        Host.Input.PointerDown(position);
        Host.RunFrame();
        Host.Input.PointerUp(position);
        Host.RunFrame();
    }

    /// <summary>Taps the centre of the grid cell of each digit in turn.</summary>
    public void TapDigits(string digits)
    {
        foreach (char d in digits) Tap(CellCentre(d - '0'));
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(Engine.DataDirectory)) Directory.Delete(Engine.DataDirectory, recursive: true);
    }
}
