namespace Ragdrag.App.Tests;

/// <summary>The built App with a saved level: runs that end well leave nothing to count, and after two runs that died while the level started the next one skips it.</summary>
public sealed class CrashLoopTests
{
    private static string SaveFolder(AppProcess app) => Path.Combine(app.DataDirectory, "GitIgnore", "SaveData");

    [Fact]
    public void ShortRunsThatEndWellNeverSkipTheSavedLevel()
    {
        using var app = new AppProcess();
        Directory.CreateDirectory(SaveFolder(app));
        File.WriteAllText(Path.Combine(SaveFolder(app), "user_data.txt"), "{\"level\":5}\n");

        for (int run = 0; run < 3; run++)
        {
            var (code, _, error) = app.Run(["--headless", "--frames", "5", "--data-dir", app.DataDirectory]);
            Assert.True(code == AppMain.Success, $"run {run}: exit {code}\n{error}");
            Assert.Contains("[GameManager.CoStartLevel] Level:5", app.LogText);
        }
        Assert.False(File.Exists(Path.Combine(app.DataDirectory, LevelStartGuard.FilePath)));
    }

    [Fact]
    public void AfterTwoRunsThatDiedStartingTheSavedLevelTheNextSkipsItAndSaysSo()
    {
        using var app = new AppProcess();
        Directory.CreateDirectory(SaveFolder(app));
        File.WriteAllText(Path.Combine(SaveFolder(app), "user_data.txt"), "{\"level\":5}\n");
        // What two runs killed during the level's first second leave behind.
        File.WriteAllText(Path.Combine(app.DataDirectory, LevelStartGuard.FilePath), "{\"level\":5,\"failedStarts\":2}\n");

        var (code, _, error) = app.Run(["--headless", "--frames", "5", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.Success, $"exit {code}\n{error}");
        Assert.Contains("[LevelStartGuard] level 5 cannot start (the last 2 runs began it and ended before it had played a second): it is skipped", app.LogText);
        Assert.Contains("[GameManager.CoStartLevel] Level:6", app.LogText);
        Assert.DoesNotContain("Level:5", app.LogText);
        Assert.Equal("{\"level\":6}\n", File.ReadAllText(Path.Combine(SaveFolder(app), "user_data.txt")));
    }
}
