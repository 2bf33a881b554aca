namespace Ragdrag.App.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "ragdrag-app-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void A_headless_run_of_120_frames_exits_0_and_writes_its_log_into_the_data_directory()
    {
        var err = new StringWriter();
        int code = AppMain.Run(["--headless", "--frames", "120", "--data-dir", dataDir], TextWriter.Null, err);
        Assert.True(code == 0, err.ToString());
        Assert.True(File.Exists(Path.Combine(dataDir, "log.txt")));
    }
}
