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
        => Engine.Current.GetOrAddService<IAdMediationSdk>(static engine => Install(engine, new AdMediationSimulator(engine)));

    /// <summary>The install-attribution SDK of the current engine.</summary>
    public static IInstallAttributionSdk InstallAttribution
        => Engine.Current.GetOrAddService<IInstallAttributionSdk>(static engine => Install(engine, new AttributionSimulator(engine)));

    // Tests and tools reach the simulator by its own type too; the caller registers it under the interface.
    private static TSimulator Install<TSimulator>(Engine engine, TSimulator simulator) where TSimulator : class
    {
        engine.SetService(simulator);
        return simulator;
    }
}
