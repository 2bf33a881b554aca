/*
 * Prepares save files, locks and leftovers in a data folder, runs the built App on it and checks
 * what the App reads, writes, keeps and removes there. The test process plays the other game by
 * taking DataDirectoryLock itself, or probes the lock while a started App runs. Input scripts
 * drive the App where a test needs a level cleared or a setting changed.
 */
using Ragdrag.Platform;

namespace Ragdrag.App.Tests;

/// <summary>The data folder as the built App shares it: one game saves there at a time, and leftovers of interrupted writes go.</summary>
public sealed class DataFolderTests
{
    private static string SaveFolder(AppProcess app) => Path.Combine(app.DataDirectory, "GitIgnore", "SaveData");

    private static void Save(AppProcess app, string name, string text)
    {
        Directory.CreateDirectory(SaveFolder(app));
        File.WriteAllText(Path.Combine(SaveFolder(app), name), text);
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndPlaysWithoutSaving()
    {
        using var app = new AppProcess();
        Save(app, "user_data.txt", "{\"level\":3}\n");
        var script = Path.Combine(app.Folder, "clear.txt");
        // With --dev this script brings the game from level 3 to level 4, which would normally be
        // saved. M changes a setting, so a game that saves would have reason to write
        // settings_data.txt as well.
        File.WriteAllText(script, "10 key Up\n200 key M\n");

        const string firstLog = "[Info] the first game's log\n";
        File.WriteAllText(Path.Combine(app.DataDirectory, "log.txt"), firstLog);

        // The lock a running game holds.
        using (var first = DataDirectoryLock.Take(app.DataDirectory))
        {
            // Confirms that the test itself holds the lock; otherwise the App could take it and
            // save as usual.
            Assert.False(first.IsTakenByAnother);
            var (code, _, error) = app.Run(["--headless", "--dev", "--frames", "260", "--input", script, "--data-dir", app.DataDirectory]);
            Assert.True(code == AppMain.Success, $"exit {code}\n{error}");
        }

        // The second game adds to the first's log instead of moving it aside.
        Assert.StartsWith(firstLog, app.LogText);
        Assert.False(File.Exists(Path.Combine(app.DataDirectory, "log.1.txt")));
        Assert.Contains($"[UserData.Load] another Ragdrag is running on the data folder {app.DataDirectory}: this one plays without saving", app.LogText);
        Assert.Contains("[GameManager.CoStartLevel] Level:4", app.LogText);
        // The run reached level 4, yet the file still says 3. The next assertion also rules out a
        // settings file or a temporary file beside it.
        Assert.Equal("{\"level\":3}\n", File.ReadAllText(Path.Combine(SaveFolder(app), "user_data.txt")));
        Assert.Equal(["user_data.txt"], Directory.GetFiles(SaveFolder(app)).Select(Path.GetFileName));

        // Once the other game has gone, this one saves again.
        var (again, _, _) = app.Run(["--headless", "--dev", "--frames", "200", "--input", script, "--data-dir", app.DataDirectory]);
        // The using block has released the lock by now, so the same script on the same folder
        // saves level 4.
        Assert.Equal(AppMain.Success, again);
        Assert.Equal("{\"level\":4}\n", File.ReadAllText(Path.Combine(SaveFolder(app), "user_data.txt")));
    }

    [Fact]
    public void AGameHoldsTheDataFolderWhileItRunsButARunAtAChosenLevelDoesNot()
    {
        using var app = new AppProcess();
        // Returns whether the App holds the lock once it has started a level. The huge frame count
        // keeps it from ending before the probe. On return the probe is released first and the App
        // is then killed and waited for, so the second call finds the folder free.
        bool HeldWhileRunning(params string[] extra)
        {
            using var run = app.Start(["--headless", "--frames", "1000000", "--data-dir", app.DataDirectory, .. extra]);
            Assert.True(run.WaitForLine("[GameManager.CoStartLevel] Level:"), "the game never started a level");
            using var probe = DataDirectoryLock.Take(app.DataDirectory);
            return probe.IsTakenByAnother;
        }

        Assert.True(HeldWhileRunning());
        // The same probe with a level given on the command line: that run leaves the lock free for
        // another game.
        Assert.False(HeldWhileRunning("--level", "4"));
    }

    [Fact]
    public void ABadKeyInTheSettingsFileCostsOnlyItself()
    {
        using var app = new AppProcess();
        Save(app, "settings_data.txt", "{\"volume\":0.3,\"hitFlash\":\"no\",\"slowMotion\":false}\n");
        var script = Path.Combine(app.Folder, "mute.txt");
        // M turns muted on and so gets the settings written back, which lets the test read what
        // the App made of the file.
        File.WriteAllText(script, "10 key M\n");

        var (code, _, error) = app.Run(["--headless", "--frames", "20", "--input", script, "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.Success, $"exit {code}\n{error}");
        var settings = File.ReadAllText(Path.Combine(SaveFolder(app), "settings_data.txt"));
        // Volume and slowMotion keep the values from the file, muted comes from the key press, and
        // the unusable hitFlash and the absent cameraShake are both true. StartsWith leaves any
        // later keys open.
        Assert.StartsWith("{\"volume\":0.3,\"muted\":true,\"cameraShake\":true,\"slowMotion\":false,\"hitFlash\":true,", settings);
        Assert.Contains("settings_data.txt: hitFlash: \"no\" cannot be used; true is kept", app.LogText);
    }

    [Fact]
    public void TemporaryFilesOfAnInterruptedWriteAreRemovedAtTheStartAndOthersAreKept()
    {
        using var app = new AppProcess();
        Save(app, "user_data.txt", "{\"level\":2}\n");
        // Process numbers no system gives out, so their writers are gone for certain.
        Save(app, "user_data.txt.2147483600-3.tmp", "{\"lev");
        Save(app, "settings_data.txt.2147483601-12.tmp", "");
        // A writer that still runs: this test.
        var running = $"progress_data.txt.{Environment.ProcessId}-1.tmp";
        // The number in the name is this test's own process, which is alive during the run, so the
        // file must survive although it ends in .tmp like the two above.
        Save(app, running, "");
        Save(app, "notes.tmp", "the player's own file");
        var leftOver = Path.Combine(app.ContentRoot, "Levels", "Level03.json.saving");
        File.WriteAllText(leftOver, "{");

        var (code, _, error) = app.Run(["--headless", "--frames", "5", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.Success, $"exit {code}\n{error}");
        // Ordinal order makes the list independent of how the file system returns it. The file
        // notes.tmp stays because its name carries no process number.
        Assert.Equal(["notes.tmp", running, "user_data.txt"], Directory.GetFiles(SaveFolder(app)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.False(File.Exists(leftOver));
    }
}
