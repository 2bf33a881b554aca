/*
 * Runs the App in this process through AppMain.Run, without a window, and checks what a run leaves
 * behind: its exit code, its error text, log.txt and the save file. xUnit builds a new instance
 * for each test case, so each case has its own dataDir, which Dispose removes afterwards. Tests
 * that need input write a script into that folder with WriteScript first, then pass its path after
 * --input.
 */
namespace Ragdrag.App.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "ragdrag-app-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test can fail before anything has
        // created it.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void A_headless_run_of_120_frames_exits_0_and_writes_its_log_into_the_data_directory()
    {
        var err = new StringWriter();
        int code = AppMain.Run(["--headless", "--frames", "120", "--data-dir", dataDir], TextWriter.Null, err);
        Assert.True(code == 0, err.ToString());
        Assert.True(File.Exists(Path.Combine(dataDir, "log.txt")));
        // Silent, said once as information, never as an error.
        Assert.Single(File.ReadAllLines(Path.Combine(dataDir, "log.txt")), l => l.Contains("[AudioService]", StringComparison.Ordinal) && l.Contains("Headless run: sounds are silent.", StringComparison.Ordinal));
        Assert.Equal("", err.ToString());
    }

    [Fact]
    public void A_scripted_clear_saves_level_two_and_starts_it()
    {
        // With --dev, Up in frame 10 takes the run from level 1 to level 2; the other 190 frames
        // leave time for the save and the second start.
        var script = WriteScript("10 key Up\n");
        var err = new StringWriter();

        int code = AppMain.Run(["--headless", "--frames", "200", "--dev", "--input", script, "--data-dir", dataDir], TextWriter.Null, err);

        Assert.True(code == 0, err.ToString());
        Assert.Equal("{\"level\":2}\n", File.ReadAllText(Path.Combine(dataDir, "GitIgnore", "SaveData", "user_data.txt")));
        var log = File.ReadAllLines(Path.Combine(dataDir, "log.txt")).Where(l => l.Contains("Manager.", StringComparison.Ordinal));
        // The whole filtered sequence is compared, so a third level start or a changed order fails
        // too.
        Assert.Equal(["[MainManager.CoInitialize]", "[GameManager.CoStartLevel] Level:1", "[GameManager.CoStartLevel] Level:2"], log);
    }

    [Fact]
    public void A_run_started_at_a_chosen_level_leaves_the_save_file_alone()
    {
        Directory.CreateDirectory(Path.Combine(dataDir, "GitIgnore", "SaveData"));
        // The saved 9 differs from both levels this run starts, 3 and 4, so writing either number
        // would show.
        File.WriteAllText(Path.Combine(dataDir, "GitIgnore", "SaveData", "user_data.txt"), "{\"level\":9}\n");
        var script = WriteScript("10 key Up\n");

        int code = AppMain.Run(["--headless", "--frames", "200", "--dev", "--level", "3", "--input", script, "--data-dir", dataDir], TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Equal("{\"level\":9}\n", File.ReadAllText(Path.Combine(dataDir, "GitIgnore", "SaveData", "user_data.txt")));
        var log = File.ReadAllLines(Path.Combine(dataDir, "log.txt"));
        Assert.Equal(["[GameManager.CoStartLevel] Level:3", "[GameManager.CoStartLevel] Level:4"], log.Where(l => l.Contains("Level:")));
    }

    [Theory]
    [InlineData("--scene", "Nope", "Ragdrag: scene 'Nope' not found")]
    [InlineData("--input", "/no/such/script.txt", "Ragdrag: ")]
    public void A_start_up_error_reaches_the_log_file_and_the_previous_log_is_kept(string option, string value, string message)
    {
        // This good run only leaves a log with a level start in it, which the failing run must
        // move to log.1.txt.
        Assert.Equal(0, AppMain.Run(["--headless", "--frames", "5", "--data-dir", dataDir], TextWriter.Null, TextWriter.Null));
        var error = new StringWriter();

        int code = AppMain.Run(["--headless", "--frames", "5", option, value, "--data-dir", dataDir], TextWriter.Null, error);

        Assert.Equal(2, code);
        // The --input case gives just a prefix, so the full line found here is what the log is
        // searched for. Where lines end in "\r\n" the split leaves a '\r' that ReadAllLines drops,
        // hence the TrimEnd below.
        var line = Assert.Single(error.ToString().Split('\n'), l => l.StartsWith(message, StringComparison.Ordinal));
        Assert.Contains("[Error] " + line.TrimEnd('\r'), File.ReadAllLines(Path.Combine(dataDir, "log.txt")));
        Assert.Contains("[GameManager.CoStartLevel] Level:1", File.ReadAllLines(Path.Combine(dataDir, "log.1.txt")));
    }

    private string WriteScript(string text)
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "input.txt");
        File.WriteAllText(file, text);
        return file;
    }
}
