namespace Ragdrag.TestSupport;

/// <summary>
/// A test that draws in a real window. Skipped, with the reason, where no display can be had; never
/// skipped under CI (CI=true), which installs a virtual screen, so a broken set-up fails there.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!VirtualScreen.CanRun(out var reason)) Skip = $"Window test: {reason}";
    }
}
