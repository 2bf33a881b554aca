namespace Ragdrag.Platform.Services;

/// <summary>Which back end the install-attribution SDK reports to.</summary>
public enum AttributionEnvironment
{
    /// <summary>Test traffic, kept apart from real installs.</summary>
    Sandbox,
    /// <summary>Real installs.</summary>
    Production,
}
