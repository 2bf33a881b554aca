namespace Ragdrag.TestSupport;

/// <summary>
/// A test that draws in a real window. Skipped, with the reason, where no display can be had; never
/// skipped under CI (CI=true), which installs a virtual screen, so a broken set-up fails there.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = SkipReason();

    /// <summary>Why window tests cannot run here, or null when they can (or must: under CI).</summary>
    internal static string? SkipReason()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return null;
        return VirtualScreen.CanRun(out var reason) ? null : $"Window test: {reason}";
    }
}
