namespace Ragdrag.TestSupport;

/// <summary>A test that starts Xvfb servers itself: skipped where Xvfb is missing, except under CI (CI=true).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!VirtualScreen.HasXvfb) Skip = "Needs Xvfb on PATH (install the xvfb package, or run .ci/run)";
    }
}
