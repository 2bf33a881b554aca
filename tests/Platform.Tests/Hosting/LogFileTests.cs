namespace Ragdrag.Platform.Tests.Hosting;

/// <summary>log.txt in the data directory as the frame loop writes it: it never stops the game and keeps the previous run.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    private sealed class Chatter : Behaviour
    {
        public int frames;

        protected internal override void OnFrame()
        {
            frames++;
            Log.Info($"frame {frames}");
        }
    }

    /// <summary>
    /// Lines go to the file and to the given list, so a test can still read them when the file
    /// fails. The caller disposes the host.
    /// </summary>
    private HeadlessHost Host(List<LogLine> captured)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, LogToFile = true, LogToConsole = false });
        host.Engine.Log.Captured = captured;
        return host;
    }

    [Fact]
    public void ALogFileThatStopsTakingLinesMidRunNeverStopsTheGame()
    {
        var captured = new List<LogLine>();
        using var host = Host(captured);
        // The file opens, and every write to it fails as on a full disk.
        host.Engine.Log.OpenFile("/dev/full", "header");
        var chatter = host.Engine.Scene.CreateObject("Chatter").AddComponent<Chatter>();

        host.RunFrames(50);

        Assert.Equal(50, chatter.frames);
        var note = Assert.Single(captured, l => l.Level == LogLevel.Error);
        Assert.StartsWith("[Logger] cannot write the log file ", note.Text);
        Assert.Equal(50, captured.Count(l => l.Text.StartsWith("frame ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANewRunKeepsThePreviousRunsLogBesideItsOwn()
    {
        using (var first = Host(new List<LogLine>())) first.Engine.Log.Info("the first run");
        using (var second = Host(new List<LogLine>())) second.Engine.Log.Error("the second run");

        var previous = File.ReadAllLines(Path.Combine(dataDirectory, "log.1.txt"));
        var current = File.ReadAllLines(Path.Combine(dataDirectory, "log.txt"));
        Assert.Equal("the first run", Assert.Single(previous[1..]));
        Assert.Equal("[Error] the second run", Assert.Single(current[1..]));
        // Each file starts with the line that says what wrote it.
        Assert.All([previous[0], current[0]], first => Assert.StartsWith(BuildInfo.NameAndVersion + ", ", first));
    }
}
