namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The clear screen of the last level of the cycle says that every level is cleared; the number keeps counting into the next cycle.</summary>
public sealed class EndOfCycleTests
{
    /// <summary>Saved level as a multiple of the template count plus an offset, and whether its clear ends a cycle.</summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, true)]
    [InlineData(1, -1, false)]
    public void TheClearScreenNamesTheEndOfTheCycleOnlyOnItsLastLevel(int cycles, int offset, bool ends)
    {
        int templates = CountTemplates();
        int level = cycles * templates + offset;
        using var game = new GameSession(savedText: $"{{\"level\":{level}}}");
        var host = game.Host;
        host.RunFrames(2);
        Assert.Equal(templates, Data.game!.level.maxLevel);
        var subtitle = game.Scene.Find("Canvas/ClearLevel/Root/Subtitle")!.GetComponent<Text>()!;
        string authored = subtitle.text;

        game.PressKey(Key.Up);
        host.RunFrame();

        Assert.True(game.Scene.Find("Canvas/ClearLevel/Root")!.ActiveSelf);
        Assert.Equal(ends ? $"All {templates} levels cleared!" : authored, subtitle.text);
        Assert.True(host.RunUntil(() => game.LevelStarts().Count == 2, 200));
        Assert.Equal([level, level + 1], game.LevelStarts());
        Assert.Equal($"{{\"level\":{level + 1}}}\n", game.SavedText);
        Assert.Equal($"Level{(level % templates) + 1:00}(Clone)", Data.level!.Name);
    }

    [Fact]
    public void AfterTheEndOfTheCycleTheNextClearSaysTheUsualLineAgain()
    {
        int templates = CountTemplates();
        using var game = new GameSession(savedText: $"{{\"level\":{templates}}}");
        var host = game.Host;
        host.RunFrames(2);
        var subtitle = game.Scene.Find("Canvas/ClearLevel/Root/Subtitle")!.GetComponent<Text>()!;
        string authored = subtitle.text;
        game.PressKey(Key.Up);
        Assert.True(host.RunUntil(() => game.LevelStarts().Count == 2, 200));

        game.PressKey(Key.Up);
        host.RunFrame();
        Assert.Equal(authored, subtitle.text);
    }

    private static int CountTemplates()
    {
        using var probe = new GameSession();
        probe.Host.RunFrame();
        return Data.game!.level.maxLevel;
    }
}
