/*
 * Exercises the sound service through a backend that records plays instead of sounding them. Each
 * test gets a temporary content folder with small sound files, a headless host rooted there and a
 * captured log. Audio fetches the engine's current service and Silent its recording, so tests call
 * Play, advance the host's time where limits depend on it, and then check the return value, the
 * recorded plays and the log.
 */
using Ragdrag.Platform.Audio;

namespace Ragdrag.Platform.Tests.Audio;

/// <summary>The engine's sound player over the silent backend, with a content folder of its own.</summary>
public sealed class AudioServiceTests : IDisposable
{
    /// <summary>
    /// The fresh Guid keeps test instances that run side by side out of each other's folders.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "ragdrag-audio-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly List<LogLine> log = new();

    public AudioServiceTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Sounds"));
        // One byte per file is enough, as the silent backend's plays succeed without real audio
        // data.
        foreach (var name in new[] { "A", "B", "C", "D", "E", "F", "G", "H" }) File.WriteAllBytes(Path.Combine(content, "Sounds", name + ".wav"), [0]);
        host = new HeadlessHost(new EngineOptions { LogToConsole = false, ContentRoot = content });
        host.Engine.Log.Captured = log;
    }

    public void Dispose()
    {
        // The host goes first, so that the engine is shut down before its content root is deleted.
        host.Dispose();
        Directory.Delete(content, recursive: true);
    }

    /// <summary>
    /// Looked up on each use, not kept in a field, because installing a backend replaces the
    /// service.
    /// </summary>
    private AudioService Audio => AudioService.Of(host.Engine);
    /// <summary>
    /// The cast holds only while a silent backend is installed. Tests that install nothing rely on
    /// the headless engine having one already.
    /// </summary>
    private SilentAudioBackend Silent => (SilentAudioBackend)Audio.Backend;

    [Fact]
    public void TheSilentServiceSaysWhyOnceAndRecordsEachPlayWithTheMasterVolume()
    {
        AudioService.InstallSilent(host.Engine, "Headless run");
        Audio.Volume = 0.5f;
        host.RunFrame();
        Assert.True(Audio.Play("Sounds/A", 0.8f, 1.5f));
        Assert.Same(Audio, AudioService.Of(host.Engine));

        var played = Assert.Single(Silent.Played);
        Assert.Equal("Sounds/A", played.Sound);
        // Play volume times master volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, played.Volume, 5);
        Assert.Equal(1.5f, played.Pitch);
        Assert.Equal(host.Engine.Time.FrameCount, played.Frame);
        var line = Assert.Single(log);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal("[AudioService] Headless run: sounds are silent.", line.Text);
    }

    [Theory]
    [InlineData(false, 1f, 1f, true)]
    [InlineData(true, 1f, 1f, false)]   // muted
    [InlineData(false, 0f, 1f, false)]  // master volume 0
    [InlineData(false, 1f, 0f, false)]  // play volume 0
    [InlineData(false, 2f, 1f, true)]   // clamped to 1, still plays
    public void MuteAndSilentVolumesStartNothing(bool muted, float master, float volume, bool starts)
    {
        Audio.Muted = muted;
        Audio.Volume = master;
        Assert.Equal(starts, Audio.Play("Sounds/A", volume));
        Assert.Equal(starts ? 1 : 0, Silent.Played.Count);
        // With a master volume of 2 this is 1 only if the master is clamped; unclamped, the record
        // would show 2.
        if (starts) Assert.Equal(1f, Silent.Played[0].Volume);
    }

    [Fact]
    public void ARepeatWithinItsIntervalIsSkippedAndAPileNeverStartsMoreThanTheBudgetPerWindow()
    {
        Assert.True(Audio.Play("Sounds/A", minInterval: 0.1f));
        Assert.False(Audio.Play("Sounds/A", minInterval: 0.1f));
        // Advances engine time by the full interval, after which the same sound may start again.
        host.RunSeconds(0.1f);
        Assert.True(Audio.Play("Sounds/A", minInterval: 0.1f));

        // Twenty different sounds in one frame: only the window's budget starts (A already took one).
        host.RunSeconds(AudioService.WindowSeconds + 0.02f);
        Silent.ClearPlayed();
        int started = 0;
        // No frame runs between these calls, so all eight fall into one window. The names differ,
        // so a refusal comes from the budget and not from a repeat. The check below needs a budget
        // of at most eight.
        foreach (var name in new[] { "A", "B", "C", "D", "E", "F", "G", "H" })
            if (Audio.Play("Sounds/" + name)) started++;
        Assert.Equal(AudioService.MaxPlaysPerWindow, started);
        host.RunSeconds(AudioService.WindowSeconds + 0.02f);
        Assert.True(Audio.Play("Sounds/H"));
    }

    [Theory]
    [InlineData("Sounds/Missing", "No sound file")]
    [InlineData("../Sounds/A", "must not contain")]
    [InlineData("/etc/passwd", "relative to the content root")]
    public void AMissingOrUnsafeSoundLogsOneErrorAndStaysSilent(string sound, string fragment)
    {
        Assert.False(Audio.Play(sound));
        // Time passes before the second try, so the single error shows that a bad path is reported
        // once, not once per attempt.
        host.RunSeconds(0.5f);
        Assert.False(Audio.Play(sound));
        var error = Assert.Single(log, l => l.Level == LogLevel.Error);
        Assert.Contains(fragment, error.Text);
        Assert.Empty(Silent.Played);
    }

    [Fact]
    public void InstallingABackendReplacesTheOneBefore()
    {
        var first = Audio;
        var own = new SilentAudioBackend();
        var second = AudioService.Install(host.Engine, own);
        Assert.NotSame(first, second);
        // Looking the service up again must give the new backend, so callers that use Of follow
        // the replacement.
        Assert.Same(own, AudioService.Of(host.Engine).Backend);
        Assert.True(second.Play("Sounds/B"));
        Assert.Single(own.Played);
    }
}
