using Ragdrag.Platform.UI;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Save files that cannot be read or written, played through the real frame loop: progress is never lost, and the player is told.</summary>
public class SaveFailureTests
{
    /// <summary>
    /// Comparisons with this text are exact, and the line break belongs to it because saves end
    /// with one.
    /// </summary>
    private const string Saved = "{\"level\":5}\n";

    /// <summary>Clears the level being played with the debug key and runs until the next one has started.</summary>
    private static void ClearLevel(GameSession game)
    {
        // The count is taken before the key press, so the wait ends at exactly one further start.
        // The limit of 400 turns a stuck game into a failed assertion instead of an endless loop.
        int starts = game.LevelStarts().Count;
        game.PressKey(Key.Up);
        Assert.True(game.Host.RunUntil(() => game.LevelStarts().Count == starts + 1, 400), "the next level never started");
    }

    /// <summary>
    /// Gives an empty list when the scene has no notice object, so a missing notice fails the
    /// assertion rather than throwing on null.
    /// </summary>
    private static IReadOnlyList<string> Notices(GameSession game) => ScreenNotice.Find(game.Scene)?.Lines ?? [];

    /// <summary>
    /// Both cases leave something at the save path that cannot be opened as a file: one through a
    /// sharing conflict, the other because the path names a directory.
    /// </summary>
    public enum Unreadable { LockedByAnotherProgram, FolderAtThePath }

    [Theory]
    [InlineData(Unreadable.LockedByAnotherProgram)]
    [InlineData(Unreadable.FolderAtThePath)]
    public void AnUnreadableSaveIsNeverOverwrittenAndThePlayerIsTold(Unreadable how)
    {
        // The folder case starts without a save, since a file already at that path would make
        // CreateDirectory throw.
        using var game = new GameSession(savedText: how == Unreadable.FolderAtThePath ? null : Saved);
        FileStream? lockHolder = null;
        // FileShare.None makes the game's own open fail for as long as this handle is held.
        if (how == Unreadable.FolderAtThePath) Directory.CreateDirectory(game.SaveFile);
        else lockHolder = new FileStream(game.SaveFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        // The constructor has already booted once from a missing or readable save. Clearing the
        // log leaves only what the reboot reports.
        game.Log.Clear();
        RebootMainManager(game);
        // The lock is released before playing on, so the system would now permit a write. If the
        // file still keeps its old text, it is because the game declines to save over a record it
        // could not read.
        lockHolder?.Dispose();

        var error = Assert.Single(game.Errors());
        Assert.Contains(game.SaveFile, error.Text);
        Assert.Contains(UserData.UnreadableNotice, Notices(game));
        game.Host.RunFrame();
        ClearLevel(game);
        ClearLevel(game);

        // The unreadable record counts as level 1, and two clears make 3. Had the 5 been read,
        // this would be 7.
        Assert.Equal(3, Data.user.level);   // played on in memory
        if (how == Unreadable.FolderAtThePath) Assert.True(Directory.Exists(game.SaveFile));
        else Assert.Equal(Saved, game.SavedText);
        // Still the one line from the reboot: the two clears that skipped saving added no errors
        // of their own.
        Assert.Single(game.Errors());
    }

    [Fact]
    public void AFailingSaveLogsOneLineWithoutAStackTraceAndTheGameGoesOn()
    {
        using var game = new GameSession();
        // A file where the save folder belongs makes every write fail.
        File.WriteAllText(Path.Combine(game.DataDirectory, "GitIgnore"), "not a folder");
        game.Host.RunFrame();

        ClearLevel(game);
        ClearLevel(game);

        Assert.Equal([1, 2, 3], game.LevelStarts());
        // Two clears mean two failed saves, yet one line is expected, so a repeated failure must
        // not be logged again.
        var error = Assert.Single(game.Errors());
        Assert.StartsWith("[UserData.Save] cannot save progress to " + game.SaveFile + ": ", error.Text);
        // A line break or the word " at " would be the mark of a stack trace inside the message.
        Assert.DoesNotContain("\n", error.Text);
        Assert.DoesNotContain(" at ", error.Text);
        // Compares the whole list, so showing the notice a second time would fail too.
        Assert.Equal([UserData.SaveFailedNotice], Notices(game));
    }

    [Fact]
    public void ALeftoverFolderAtTheOldTemporaryPathDoesNotBlockSaving()
    {
        using var game = new GameSession(savedText: Saved);
        // A save that wrote through exactly this name would fail, because a folder occupies it.
        Directory.CreateDirectory(game.SaveFile + ".tmp");
        game.Host.RunFrame();

        ClearLevel(game);

        Assert.Equal("{\"level\":6}\n", game.SavedText);
        Assert.Empty(game.Errors());
        // GetFiles lists files and not folders, so the leftover folder does not count; only a
        // temporary file left by the save would.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(game.SaveFile)!, "*.tmp"));
    }

    [Fact]
    public void ARepairThatCannotBeWrittenStillBootsAndPlaysTheRepairedLevel()
    {
        var top = Path.Combine(Path.GetTempPath(), "ragdrag-deep-" + Guid.NewGuid().ToString("N"));
        var deep = TooDeepToWriteIn(top);
        try
        {
            using var game = new GameSession(savedText: "{\"level\":0}\n", dataDirectory: deep);
            game.Host.RunFrames(3);

            Assert.Equal(1, Data.user.level);
            Assert.Equal([1], game.LevelStarts());
            // The repair of level 0 to 1 exists in memory only, because writing it failed during
            // the boot.
            Assert.Equal("{\"level\":0}\n", game.SavedText);
            var error = Assert.Single(game.Errors());
            Assert.StartsWith("[UserData.Save] cannot save progress to " + game.SaveFile, error.Text);
            // A failed save in the middle of the boot must not keep the level from being loaded
            // and shown.
            Assert.NotNull(Data.level);
            Assert.True(Data.level!.SceneObject.ActiveInHierarchy);
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    [Fact]
    public void SavesThatFailForOneReasonLogOneLineNotOnePerTemporaryFile()
    {
        var top = Path.Combine(Path.GetTempPath(), "ragdrag-deep-" + Guid.NewGuid().ToString("N"));
        var deep = TooDeepToWriteIn(top);
        try
        {
            using var game = new GameSession(dataDirectory: deep);
            game.Host.RunFrame();
            for (int i = 0; i < 3; i++)
            {
                ClearLevel(game);
                game.PressKey(Key.M);
            }

            Assert.Equal(4, Data.user.level);
            var errors = game.Errors();
            Assert.Equal(2, errors.Count);
            Assert.StartsWith("[UserData.Save] cannot save progress to " + game.SaveFile, errors[0].Text);
            Assert.StartsWith("[FeelSettings.Save] cannot save the settings to ", errors[1].Text);
            Assert.All(errors, e => Assert.DoesNotContain(".tmp", e.Text));
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    [Fact]
    public void TheLargestLevelNumberStaysThereWhenCleared()
    {
        // This is int.MaxValue, where a plain increment would wrap to -2147483648 and look like a
        // broken record at the next boot.
        using var game = new GameSession(savedText: "{\"level\":2147483647}\n");
        game.Host.RunFrame();

        ClearLevel(game);
        // Gives an unwanted extra level start or a late save time to show up before the checks.
        game.Host.RunFrames(10);

        Assert.Equal(int.MaxValue, Data.user.level);
        Assert.Equal("{\"level\":2147483647}\n", game.SavedText);
        Assert.Equal([int.MaxValue, int.MaxValue], game.LevelStarts());
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// The same outcome is expected on either side of the size limit, so the sizes differ while the
    /// test body has no branches. The text only labels a failure message.
    /// </summary>
    public static TheoryData<string, int> GarbageFiles => new()
    {
        // file size in bytes (all of it one garbage character), level after boot
        { "short", 200 },
        { "under the limit", 500_000 },
        { "over the limit", 3_000_000 },
    };

    [Theory]
    [MemberData(nameof(GarbageFiles))]
    public void AGarbageSaveIsQuotedShortlyAndReplacedAtTheNextSave(string what, int bytes)
    {
        // The opening quote is never closed, so the text is invalid JSON at any length. It holds
        // one character more than the given count, 201 for the first row.
        using var game = new GameSession(savedText: "\"" + new string('x', bytes));
        game.Host.RunFrame();

        var error = Assert.Single(game.Errors());
        // The limit includes the fixed wording and the file path, so the large files can pass only
        // if the quoted content is cut.
        Assert.True(error.Text.Length < 400, $"{what}: an error line of {error.Text.Length} characters");
        Assert.Contains(game.SaveFile, error.Text);
        Assert.Equal(1, Data.user.level);
        ClearLevel(game);
        // Garbage that could be read may be replaced, unlike a file that could not be opened. The
        // level falls back to 1 and one clear saves 2.
        Assert.Equal("{\"level\":2}\n", game.SavedText);
    }

    [Fact]
    public void AHugeGarbageSaveIsNotReadIntoMemory()
    {
        const int size = 64 * 1024 * 1024;
        var dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-huge-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dataDirectory, UserData.FilePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // SetLength gives the file its size without this test building 64 MB of content in memory
        // first.
        using (var garbage = File.Create(file)) garbage.SetLength(size);

        // What a boot allocates with an ordinary save, so the comparison does not grow with the content.
        long ordinary = BootAllocation(() => new GameSession(savedText: "{\"level\":1}\n"));
        GameSession? huge = null;
        long allocated = BootAllocation(() => huge = new GameSession(dataDirectory: dataDirectory), keep: true);
        // The measurement left the session open, so disposal is taken over here, after the checks
        // that need it.
        using var game = huge!;

        // The allowance is 8 MB over an ordinary boot. Loading the whole file would cost at least
        // 64 MB and exceed it clearly.
        Assert.True(allocated - ordinary < size / 8, $"the boot allocated {(allocated - ordinary) / (1024 * 1024)} MB more for a {size / (1024 * 1024)} MB save file than for an ordinary one");
        Assert.Equal(1, Data.user.level);
        Assert.Contains(file, Assert.Single(game.Errors()).Text);
    }

    /// <summary>
    /// Counts only what the calling thread allocates, so tests running in parallel do not disturb
    /// it. The reading is taken before disposal, which keeps the teardown out of the figure.
    /// </summary>
    private static long BootAllocation(Func<GameSession> boot, bool keep = false)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var session = boot();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!keep) session.Dispose();
        return allocated;
    }

    [Fact]
    public void TwoGamesSavingIntoOneDataDirectoryNeverLeaveAReaderAnEmptySave()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-shared-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dataDirectory, "GitIgnore", "SaveData", "user_data.txt");
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        try
        {
            // Runs on its own thread with its own host and saves 300 levels, 100 to 399 for one
            // writer and 1000 to 1299 for the other. Exceptions are collected, since one escaping
            // a thread would end the test process.
            void Game(int first)
            {
                using var host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, LogToConsole = false });
                for (int i = 0; i < 300; i++)
                {
                    try { new UserData { level = first + i }.Save(); }
                    catch (Exception e) { failures.Add(e.Message); }
                }
                // Save reports a failed write in the log instead of throwing, so captured lines
                // count as failures as well.
                foreach (var line in host.Engine.Log.Captured ?? []) failures.Add(line.Text);
            }
            // One finished save exists before the writers start, so the reader has a complete file
            // to find from its first pass.
            using (new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, LogToConsole = false })) new UserData().Save();
            var writers = new[] { new Thread(() => Game(100)), new Thread(() => Game(1000)) };
            foreach (var w in writers) w.Start();
            while (writers.Any(w => w.IsAlive))
            {
                string text;
                // A read that collides with a replacement may throw and is simply retried. Only a
                // read that succeeds with incomplete text counts as a failure.
                try { text = File.ReadAllText(file); }
                catch (IOException) { continue; }
                if (!System.Text.RegularExpressions.Regex.IsMatch(text, "^\\{\"level\":\\d+\\}\\n$")) failures.Add("a reader saw '" + text + "'");
            }
            Assert.Empty(failures);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// A data directory below <paramref name="top"/> so deep that the save file can be read but no
    /// temporary file beside it fits the system's path limit, so every save fails (as root too).
    /// </summary>
    public static string TooDeepToWriteIn(string top)
    {
        // The save path is 4090 characters long and fits. The shortest temporary suffix,
        // ".1-1.tmp", adds 8 and gives 4098, which is over 4095.
        const int pathLimit = 4095, fileLength = 4090;
        // The 1 is the separator between the folder and the relative save path.
        int folderLength = fileLength - 1 - UserData.FilePath.Length;
        // The loop adds names of 200 characters until at most 256 remain. After the separator the
        // last name then has between 55 and 255 characters, within the usual limit of 255 for a
        // single name.
        var deep = top;
        while (deep.Length < folderLength - 256) deep = Path.Combine(deep, new string('d', 200));
        deep = Path.Combine(deep, new string('d', folderLength - deep.Length - 1));
        Assert.True(deep.Length + 1 + UserData.FilePath.Length + ".1-1.tmp".Length > pathLimit);
        return deep;
    }

    /// <summary>
    /// Switching the manager off and on makes it boot again in the same scene, which reads the save
    /// as it is on disk now. The reference is fetched first because a default search may skip a
    /// disabled component.
    /// </summary>
    private static void RebootMainManager(GameSession game)
    {
        var main = game.Scene.FindFirst<MainManager>()!;
        main.Enabled = false;
        main.Enabled = true;
    }
}
