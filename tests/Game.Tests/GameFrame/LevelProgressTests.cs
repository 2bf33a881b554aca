/*
 * Checks LevelProgress against a real file in the session's data directory. Load takes no path, so
 * a session has to exist before it is called; tests plant a file if they need one, load, record,
 * and compare the exact text left on disk. The entry at position n - 1 of the stars list belongs
 * to level n. The later tests cover reads and writes that fail, where the stars must still count
 * in memory while the file stays as it was.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The progress file of best stars: kept beside the save, written like it, never lost.</summary>
public class LevelProgressTests
{
    private static string ProgressFile(GameSession game) => Path.Combine(game.DataDirectory, "GitIgnore", "SaveData", "progress_data.txt");

    /// <summary>
    /// Null means that no file exists, which lets a test tell "nothing was written" from an empty
    /// list.
    /// </summary>
    private static string? ProgressText(GameSession game) => File.Exists(ProgressFile(game)) ? File.ReadAllText(ProgressFile(game)) : null;

    private static void WriteProgress(GameSession game, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ProgressFile(game))!);
        File.WriteAllText(ProgressFile(game), text);
    }

    /// <summary>
    /// Skipped levels are filled with 0, so level 3 with 2 stars gives [0,0,2]. Nine stars are kept
    /// as 3, which is why a later 3 is no new best. No stars, or a level outside 1 to MaxLevel, is
    /// refused and creates no file.
    /// </summary>
    public static TheoryData<(int level, int stars)[], bool[], string?, int> Records => new()
    {
        // records in order, what each returns, the file afterwards, total stars
        { [], [], null, 0 },
        { [(1, 1)], [true], "{\"stars\":[1]}\n", 1 },
        { [(3, 2)], [true], "{\"stars\":[0,0,2]}\n", 2 },
        { [(2, 2), (2, 1), (2, 2), (2, 3)], [true, false, false, true], "{\"stars\":[0,3]}\n", 3 },
        { [(1, 0), (0, 3), (-4, 3), (LevelProgress.MaxLevel + 1, 3), (int.MaxValue, 3)], [false, false, false, false, false], null, 0 },
        { [(1, 9), (2, 3), (1, 3)], [true, true, false], "{\"stars\":[3,3]}\n", 6 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ANewBestIsKeptAndSavedAndAnythingElseChangesNothing((int level, int stars)[] records, bool[] newBest, string? file, int total)
    {
        using var game = new GameSession();
        var progress = LevelProgress.Load();

        for (int i = 0; i < records.Length; i++) Assert.Equal(newBest[i], progress.Record(records[i].level, records[i].stars));

        Assert.Equal(file, ProgressText(game));
        Assert.Equal(total, progress.TotalStars);
        // A second load reads the file again, so the total must have reached the disk and not just
        // the object.
        Assert.Equal(total, LevelProgress.Load().TotalStars);
    }

    /// <summary>
    /// Values are brought into 0 to 3, so 7 reads as 3 and -2 as 0. Level 0, levels past the end of
    /// the list and text that cannot be parsed all read as 0 stars.
    /// </summary>
    public static TheoryData<string, int[]> StartingFiles => new()
    {
        // file text, best stars of levels 0 to 4 after loading
        { "{\"stars\":[3,1,0,2]}\n", [0, 3, 1, 0, 2] },
        { "{\"stars\":[7,-2]}", [0, 3, 0, 0, 0] },
        { "{}", [0, 0, 0, 0, 0] },
        { "{\"stars\":null}", [0, 0, 0, 0, 0] },
        { "stars=3", [0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(StartingFiles))]
    public void BestStarsReadWhatTheFileHoldsWithinZeroToThree(string text, int[] best)
    {
        using var game = new GameSession();
        WriteProgress(game, text);

        var progress = LevelProgress.Load();

        for (int level = 0; level < best.Length; level++) Assert.Equal(best[level], progress.BestStars(level));
    }

    /// <summary>
    /// The save counts on without wrapping while stars go to the template's own level: clearing 34
    /// saves 35 but fills the fourth entry.
    /// </summary>
    public static TheoryData<string, Key, string, string?> Clears => new()
    {
        // saved level, key pressed, save afterwards, progress file afterwards
        { "{\"level\":4}\n", Key.B, "{\"level\":5}\n", "{\"stars\":[0,0,0,3]}\n" },
        // Level 34 plays the fourth template again: its stars are that level's.
        { "{\"level\":34}\n", Key.B, "{\"level\":35}\n", "{\"stars\":[0,0,0,3]}\n" },
        // The debug key skips a level without winning it.
        { "{\"level\":4}\n", Key.Up, "{\"level\":5}\n", null },
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void AClearWonInTheFrameLoopRecordsItsStarsAndLeavesTheSaveBytesAsDescribed(string saved, Key key, string savedAfter, string? progressAfter)
    {
        using var game = new GameSession(savedText: saved);
        game.Host.RunFrame();

        game.PressKey(key);
        // The saved level's start is the first and the next level's the second; both files are
        // read only after that, since the save is written at the switch.
        Assert.True(game.Host.RunUntil(() => game.LevelStarts().Count == 2, 600), "the next level never started");

        Assert.Equal(savedAfter, game.SavedText);
        Assert.Equal(progressAfter, ProgressText(game));
    }

    [Fact]
    public void AWriteInterruptedBeforeItsRenameLosesNothing()
    {
        using var game = new GameSession();
        WriteProgress(game, "{\"stars\":[2]}\n");
        // What a crash between writing the temporary file and renaming it leaves behind.
        File.WriteAllText(ProgressFile(game) + ".999-1.tmp", "{\"sta");

        var progress = LevelProgress.Load();
        Assert.Equal(2, progress.BestStars(1));
        Assert.True(progress.Record(2, 1));

        // The old 2 and the new 1 are both there, so the leftover was neither read nor in the way
        // of the next write.
        Assert.Equal("{\"stars\":[2,1]}\n", ProgressText(game));
    }

    [Fact]
    public void AWriteThatFailsLeavesTheOldFileIntactAndLogsOneLine()
    {
        var top = Path.Combine(Path.GetTempPath(), "ragdrag-deep-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the session is disposed before the finally block deletes
            // the folder that holds its data.
            using var game = new GameSession(dataDirectory: SaveFailureTests.TooDeepToWriteIn(top));
            WriteProgress(game, "{\"stars\":[2]}\n");
            // Drops what was logged during the set-up, so the single error below can only come
            // from loading or recording.
            game.Log.Clear();
            var progress = LevelProgress.Load();

            // True tells of a new best in memory, not of a successful write; the file is unchanged
            // at the end.
            Assert.True(progress.Record(1, 3));
            Assert.True(progress.Record(2, 3));

            Assert.Equal("{\"stars\":[2]}\n", ProgressText(game));
            Assert.Equal(3, progress.BestStars(1));   // kept for this run
            // Two records were made and neither reached the file, yet one line is logged, not one
            // for each.
            var error = Assert.Single(game.Errors());
            Assert.StartsWith("[LevelProgress.Save] cannot save stars to " + ProgressFile(game), error.Text);
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreadableFileIsNeverOverwritten(bool folderAtThePath)
    {
        using var game = new GameSession();
        FileStream? lockHolder = null;
        if (folderAtThePath) Directory.CreateDirectory(ProgressFile(game));
        else
        {
            WriteProgress(game, "{\"stars\":[2]}\n");
            // FileShare.None keeps the file from being opened a second time, so the load below
            // fails although its text is valid.
            lockHolder = new FileStream(ProgressFile(game), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        game.Log.Clear();

        var progress = LevelProgress.Load();
        // The lock is gone before the record, so a write could now succeed; the old text surviving
        // shows that the failed load is what holds it back.
        lockHolder?.Dispose();
        Assert.True(progress.Record(1, 3));

        Assert.Single(game.Errors());
        Assert.Equal(3, progress.BestStars(1));
        if (folderAtThePath) Assert.True(Directory.Exists(ProgressFile(game)));
        else Assert.Equal("{\"stars\":[2]}\n", ProgressText(game));
    }

    [Fact]
    public void ARunStartedAtAChosenLevelNeitherReadsNorWritesTheFile()
    {
        using var game = new GameSession();
        WriteProgress(game, "{\"stars\":[2]}\n");
        // The override must be set before the load, which is where the run is cut off from the
        // file.
        game.Host.Engine.SetService(new LevelOverride(4));

        var progress = LevelProgress.Load();

        // The file gives level 1 two stars; 0 shows that it was not read.
        Assert.Equal(0, progress.BestStars(1));
        Assert.True(progress.Record(4, 3));
        Assert.Equal("{\"stars\":[2]}\n", ProgressText(game));
    }
}
