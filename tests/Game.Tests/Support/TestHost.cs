/*
 * Creates headless hosts with a chosen frame step and a log list that Lines hands back, so tests
 * can check what was logged.
 */
namespace Ragdrag.Game.Tests.Support;

/// <summary>Headless hosts for tests: quiet console, log lines captured.</summary>
public static class TestHost
{
    public static HeadlessHost Create(float frameDeltaSeconds = 1f / 60f)
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false }) { FrameDeltaSeconds = frameDeltaSeconds };
        host.Engine.Log.Captured = new List<LogLine>();
        return host;
    }

    public static List<LogLine> Lines(this HeadlessHost host) => host.Engine.Log.Captured!;
}
