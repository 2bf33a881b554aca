namespace Ragdrag.Platform.Services;

/// <summary>The install-attribution SDK: started once at launch, nothing is read back. Main thread only.</summary>
public interface IInstallAttributionSdk
{
    /// <summary>Starts attribution with <paramref name="config"/>.</summary>
    void Start(AttributionConfig config);
}
