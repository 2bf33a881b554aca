/*
 * Checks the exact text of the save files: what a boot accepts, repairs or leaves alone, and what
 * a save writes. The boot tests pass a starting text to GameSession, whose constructor already
 * boots the game, so they can assert without running a frame. The others call the records or
 * SaveDataUtil directly, with paths relative to the data directory of the live session.
 * Comparisons include spaces and the final line break, so a change of format shows up here.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The user and debug save files as the boot and the outcomes read and write them.</summary>
public class SaveFileTests
{
    /// <summary>
    /// Both values are the opposite of the record's defaults, so reading this file can be told
    /// apart from not reading it.
    /// </summary>
    private const string DebugFileText = "{\"header\":true,\"retry\":false}\n";

    /// <summary>
    /// A level of 1 or more is kept and its file is not touched, odd spacing and unknown fields
    /// included. A level below 1 becomes 1 and is written back at once without an error. A missing
    /// level counts as 1 with no write. Text that does not parse, or has the wrong type, gives
    /// level 1 and one error, and stays on disk.
    /// </summary>
    public static TheoryData<string?, int, string?, int> StartingFiles => new()
    {
        // file text at boot, level after boot, file text after boot, error lines
        { null, 1, null, 0 },
        { "{\"level\":12}\n", 12, "{\"level\":12}\n", 0 },
        { "{\"level\":0}\n", 1, "{\"level\":1}\n", 0 },
        { "{\"level\":-5}", 1, "{\"level\":1}\n", 0 },
        { " { \"level\" : 7 , \"coins\": 3 } ", 7, " { \"level\" : 7 , \"coins\": 3 } ", 0 },
        { "{}", 1, "{}", 0 },
        { "level=4", 1, "level=4", 1 },
        { "[4]", 1, "[4]", 1 },
        { "{\"level\":\"four\"}", 1, "{\"level\":\"four\"}", 1 },
    };

    [Theory]
    [MemberData(nameof(StartingFiles))]
    public void TheBootReadsRepairsOrReplacesTheUserRecord(string? saved, int level, string? afterBoot, int errors)
    {
        using var game = new GameSession(savedText: saved);

        Assert.Equal(level, Data.user.level);
        Assert.Equal(afterBoot, game.SavedText);
        Assert.Equal(errors, game.Errors().Count);
    }

    [Fact]
    public void ABadFileStaysOnDiskUntilTheNextSaveReplacesIt()
    {
        using var game = new GameSession(savedText: "not json");
        game.Host.RunFrame();
        // This key causes a save while the level stays at 1, so a valid record takes the place of
        // the bad text.
        game.PressKey(Key.Left);

        Assert.Equal("{\"level\":1}\n", game.SavedText);
    }

    [Fact]
    public void TheBootNeverReadsTheDebugFile()
    {
        using var game = new GameSession();
        var debugFile = Path.Combine(game.DataDirectory, "SaveData", "DebugData", "debug_data.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(debugFile)!);
        File.WriteAllText(debugFile, DebugFileText);
        // Restarts the manager now that the debug file exists. The second search has to include
        // inactive components, because the manager is disabled by then.
        game.Scene.FindFirst<MainManager>()!.Enabled = false;
        game.Scene.FindFirst<MainManager>(includeInactive: true)!.Enabled = true;

        // These are the defaults; the file holds the reverse of both.
        Assert.False(Data.debug.header);
        Assert.True(Data.debug.retry);
        // The record's own load does read it.
        Assert.Equal((true, false), (DebugData.Load().header, DebugData.Load().retry));
    }

    [Fact]
    public void RecordsAreWrittenAsOneCompactLine()
    {
        using var game = new GameSession();
        Data.user.level = 12;
        Data.user.Save();
        new DebugData().Save();

        Assert.Equal("{\"level\":12}\n", game.SavedText);
        Assert.Equal("{\"header\":false,\"retry\":true}\n", File.ReadAllText(Path.Combine(game.DataDirectory, "SaveData", "DebugData", "debug_data.txt")));
    }

    [Fact]
    public void SavingTwiceKeepsOnlyTheSecondTextAndLeavesNoTemporaryFile()
    {
        using var game = new GameSession();
        // The first text is the longer one, so overwriting without truncating would leave its tail
        // behind the second.
        SaveDataUtil.Save("notes.txt", "first, the longer text");
        SaveDataUtil.Save("notes.txt", "second");

        // The line break is added by Save, and Load hands it back unchanged.
        Assert.Equal("second\n", SaveDataUtil.Load("notes.txt"));
        // The pattern also matches a temporary file whose name begins with that of the target.
        Assert.Equal(["notes.txt"], Directory.GetFiles(game.DataDirectory, "notes*").Select(Path.GetFileName));
        SaveDataUtil.Delete("notes.txt");
        // Deleting a file that is already gone must pass without an exception.
        SaveDataUtil.Delete("notes.txt");
        Assert.False(SaveDataUtil.Exists("notes.txt"));
    }

    [Fact]
    public void AWriteThatFailsLeavesTheOldSaveIntact()
    {
        var top = Path.Combine(Path.GetTempPath(), "ragdrag-deep-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No temporary file fits beside the save, so the write fails before the rename.
            using var game = new GameSession(savedText: "{\"level\":5}\n", dataDirectory: SaveFailureTests.TooDeepToWriteIn(top));

            // Goes below UserData.Save, which turns a failure into a log line; at this level the
            // exception reaches the caller. Which of the two types arrives is left open.
            var e = Record.Exception(() => SaveDataUtil.Save(UserData.FilePath, "{\"level\":6}"));
            Assert.True(e is IOException or UnauthorizedAccessException, $"unexpected {e}");
            Assert.Equal("{\"level\":5}\n", game.SavedText);
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }

    [Fact]
    public void LoadingAMissingFileLogsItsFullPathInOneLine()
    {
        using var game = new GameSession();
        game.Log.Clear();

        // Both the text load and the typed load return null for the missing path, but together
        // they may log just one line.
        Assert.Null(SaveDataUtil.Load("SaveData/none.txt"));
        Assert.Null(SaveDataUtil.Load<DebugData>("SaveData/none.txt"));

        var line = Assert.Single(game.Log);
        // Compares level and text together, so the right message at another level fails.
        Assert.Equal(new LogLine(LogLevel.Error, "次のファイルが存在しません: " + Path.Combine(game.DataDirectory, "SaveData/none.txt")), line);
    }

    [Fact]
    public void AByteOrderMarkIsNotPartOfTheText()
    {
        using var game = new GameSession();
        // The first three bytes are the UTF-8 byte order mark. Left in the text, it would give
        // three characters instead of two and upset a parser.
        File.WriteAllBytes(Path.Combine(game.DataDirectory, "bom.txt"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", SaveDataUtil.Load("bom.txt"));
    }
}
