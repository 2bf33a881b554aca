namespace Ragdrag.Platform.Raylib.Tests;

/// <summary>
/// The native library's messages in the game's log: in the file only, each distinct line once, and the
/// lines from before the engine existed written when its log is attached. In the window collection:
/// the window tests attach their engines' logs to the same static route.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NativeLogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragdrag-nativelog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_distinct_line_reaches_the_log_file_once_in_order_and_never_the_console()
    {
        string tag = Guid.NewGuid().ToString("N");
        string early = $"[raylib] AUDIO: early {tag}", late = $"[ALSA] pcm.c:1 open: late {tag}";
        // As before the first engine of a window: no log attached yet.
        NativeLog.Detach();
        NativeLog.Accept(early);
        NativeLog.Accept(early + "  \n");
        var captured = new List<LogLine>();
        using var log = new Logger { WriteToConsole = false, Captured = captured };
        log.OpenFile(Path.Combine(folder, "log.txt"), "header");

        NativeLog.AttachTo(log);
        NativeLog.Accept(late);
        NativeLog.Accept(early);
        NativeLog.Accept(late);

        var lines = File.ReadAllLines(Path.Combine(folder, "log.txt"));
        // Lines that earlier window tests left waiting come along too; only this test's own are counted.
        Assert.Equal("header", lines[0]);
        Assert.Equal([early, late], lines.Where(l => l.Contains(tag, StringComparison.Ordinal)));
        Assert.Empty(captured);
    }
}
