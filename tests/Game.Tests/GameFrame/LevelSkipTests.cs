using Ragdrag.Platform.UI;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>A saved level that cannot start never locks the player out: it is skipped with a note, within a run and across runs that died while it started.</summary>
public sealed class LevelSkipTests : IDisposable
{
    private readonly string contentRoot = Path.Combine(Path.GetTempPath(), "ragdrag-content-" + Guid.NewGuid().ToString("N"));

    public LevelSkipTests() => ContentCopy.Into(contentRoot);

    public void Dispose() => Directory.Delete(contentRoot, recursive: true);

    private static IReadOnlyList<string> Notices(GameSession game) => ScreenNotice.Find(game.Scene)?.Lines ?? [];

    [Fact]
    public void ALevelWhoseStartFailsTwiceIsSkippedAndTheNextOnePlays()
    {
        var file = Path.Combine(contentRoot, "Levels", "Level02.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"name\": \"Player\"", "\"name\": \"Players\""));
        using var game = new GameSession(savedText: "{\"level\":2}\n", contentRoot: contentRoot);

        game.Host.RunFrames(120);

        Assert.Equal([2, 2, 3], game.LevelStarts());
        Assert.Equal(3, Data.user.level);
        Assert.Contains(LevelStartGuard.SkippedNotice(2), Notices(game));
        Assert.Single(game.Log, l => l.Text.StartsWith("[LevelStartGuard] level 2 cannot start (", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log, l => l.Text.Contains("the game stops here", StringComparison.Ordinal));
        Assert.True(Data.level!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Level03(Clone)", Data.level.SceneObject.Name);
    }

    public static TheoryData<string?, int, string?> EarlierRuns => new()
    {
        // the count left by earlier runs, the level played, the count this run leaves after 30 frames
        { null, 5, "{\"level\":5,\"failedStarts\":1}\n" },
        { "{\"level\":5,\"failedStarts\":1}\n", 5, "{\"level\":5,\"failedStarts\":2}\n" },
        { "{\"level\":5,\"failedStarts\":2}\n", 6, "{\"level\":6,\"failedStarts\":1}\n" },
        { "{\"level\":4,\"failedStarts\":7}\n", 5, "{\"level\":5,\"failedStarts\":1}\n" },
    };

    [Theory]
    [MemberData(nameof(EarlierRuns))]
    public void RunsThatDiedWhileTheSavedLevelStartedAreCountedAndTheSecondSkipsIt(string? count, int played, string? left)
    {
        using var game = new GameSession(savedText: "{\"level\":5}\n");
        var countFile = Path.Combine(game.DataDirectory, LevelStartGuard.FilePath);
        if (count is not null) File.WriteAllText(countFile, count);

        game.Host.RunFrames(30);
        Assert.Equal([played], game.LevelStarts());
        Assert.Equal(left, File.ReadAllText(countFile));
        Assert.Equal(played != 5, Notices(game).Contains(LevelStartGuard.SkippedNotice(5)));
        Assert.Equal($"{{\"level\":{played}}}\n", game.SavedText);

        // A level that plays a second is started: nothing is left to count.
        game.Host.RunFrames(LevelStartGuard.FramesToPlay);
        Assert.False(File.Exists(countFile));
    }

    [Fact]
    public void APlayerWithoutASaveFileGetsNoCountFile()
    {
        using var game = new GameSession();
        game.Host.RunFrames(5);
        Assert.False(Directory.Exists(Path.Combine(game.DataDirectory, "GitIgnore")));
    }
}
