/*
 * Plays through the level map in a full game session: a save file and a stars file set the scene,
 * taps and keys choose tiles, and the results are read from the map's texts, the files and the log
 * of level starts. The saved level decides the map's first page and its locks, while the stars are
 * kept in a file of their own. A replay counts for the stars but leaves the saved level alone.
 * Stars and a player's own entries are put in place after the session starts and before the map
 * opens.
 */
using GameSession = Ragdrag.Game.Tests.GameFrame.GameSession;

namespace Ragdrag.Game.Tests.Frame;

/// <summary>The level map: locks, stars, replays that leave the save file alone, and the way back.</summary>
public sealed class LevelMapTests
{
    private static UiLevelMap OpenMap(GameSession game) => game.OpenFromPause(p => p.levels, f => f.map);

    [Fact]
    public void TilesShowNumbersPicturesStarsAndLocksPastTheSavedLevel()
    {
        using var game = new GameSession(savedText: "{\"level\":12}\n");
        game.WriteData(LevelProgress.FilePath, "{\"stars\":[3,0,1,0,0,0,0,0,0,0,2]}\n");
        var map = OpenMap(game);
        // The saved level's page opens first.
        Assert.Equal("Levels 11–20", map.pageTitle.text);
        // The total adds up the whole file, not the page: 3 + 1 + 2 = 6, out of 30 levels with 3
        // stars each.
        Assert.Equal("★ 6 of 90", map.starTotal.text);
        var cells = map.cells;
        Assert.Equal(["11", "12", "13"], cells.Take(3).Select(c => c.number.text));
        Assert.Equal(["★★☆", "☆☆☆", "☆☆☆"], cells.Take(3).Select(c => c.stars.text));
        // Level 12 is the saved one and still open, so the locks begin at the third tile, level
        // 13.
        Assert.Equal([false, false, true, true], cells.Take(4).Select(c => c.lockMark.ActiveSelf));
        Assert.All(cells, c => Assert.NotNull(c.picture.texture));
        // The focus starts on the saved level: level 12 is the second tile of the page 11–20.
        Assert.Same(cells[1].button, map.Focused);

        Assert.True(map.previousPage.isUsable);
        game.Tap(map.previousPage);
        Assert.Equal("Levels 1–10", map.pageTitle.text);
        Assert.Equal("★★★", cells[0].stars.text);
        // No page before the first: its arrow is greyed out.
        Assert.False(map.previousPage.isUsable);
        Assert.True(map.previousPage.background.color.A < map.nextPage.background.color.A);
        Assert.DoesNotContain(cells, c => c.lockMark.ActiveSelf);
    }

    [Fact]
    public void ALockedLevelCannotBeChosen()
    {
        using var game = new GameSession(savedText: "{\"level\":2}\n");
        var map = OpenMap(game);
        game.Tap(map.cells[4].button);
        Assert.True(map.IsOpen);
        // The one start is that of the saved level when the session began; the tap on level 5
        // added none.
        Assert.Equal([2], game.LevelStarts());
    }

    /// <summary>Stars the level had before its replay; the replay's own are recorded when they are better.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AReplayLeavesTheSaveFileAloneKeepsBetterStarsAndReturnsToTheMap(int before)
    {
        const string saved = "{\"level\":5}\n";
        using var game = new GameSession(savedText: saved);
        // The list is in level order from level 1, so the second number is level 2's. The doubled
        // braces stand for single ones in an interpolated string.
        game.WriteData(LevelProgress.FilePath, $"{{\"stars\":[0,{before}]}}\n");
        var map = OpenMap(game);
        // Level 5 is on the first page already, so this arrow is greyed out and the tap must leave
        // the page as it is: the next line takes cells[1] to be level 2.
        game.Tap(map.previousPage);
        game.Tap(map.cells[1].button);
        Assert.False(game.IsPaused());
        game.Host.RunFrame();
        Assert.Equal("Level02(Clone)", Data.level!.Name);
        Assert.True(FrameDriver.Frame.IsReplaying);

        // A retry and a fail play the replay again.
        Data.level.retryLevel = true;
        game.Host.RunFrame();
        Data.level!.failLevel = true;
        Assert.True(game.Host.RunUntil(() => game.LevelStarts().Count == 4, 400));
        // In order: the saved level at the start, the replay chosen on the map, its retry, and its
        // restart after the fail.
        Assert.Equal([5, 2, 2, 2], game.LevelStarts());

        Data.level!.Clear();
        Assert.True(game.Host.RunUntil(() => game.LevelStarts().Count == 5, 400));
        // After a cleared replay the next start is the saved level 5, not level 3, which follows
        // the replayed one.
        Assert.Equal(5, game.LevelStarts()[^1]);
        Assert.Equal("Level05(Clone)", Data.level!.Name);
        // The map opens once the clear screen has faded from the saved level.
        Assert.True(game.Host.RunUntil(() => map.IsOpen, 60));
        Assert.Equal(0f, Data.game!.ui.clearLevel.Screen.Opacity);
        Assert.False(FrameDriver.Frame.IsReplaying);
        Assert.Equal(saved, game.SavedText);
        int earned = EarnedStars(game, 2);
        Assert.InRange(earned, 1, LevelProgress.MaxStars);
        // With 0 stars before, the replay's own are kept; with 3 before, the result stays 3
        // whatever the replay earned.
        Assert.Equal(Math.Max(before, earned), LevelProgress.Load().BestStars(2));

        // The saved level continues the game from the map.
        game.Tap(map.cells[4].button);
        Assert.False(FrameDriver.Frame.IsOpen);
        Assert.Equal(5, game.LevelStarts().Count);
    }

    /// <summary>The stars the last clear of <paramref name="level"/> won, from its log line.</summary>
    private static int EarnedStars(GameSession game, int level)
    {
        string prefix = $"[LevelUtil.CoClearLevel] level {level} cleared: ";
        // The last matching line counts, since a level may be cleared more than once in a session.
        // The number is what stands between the prefix and the next space.
        var line = game.Log.Last(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Text;
        return int.Parse(line[prefix.Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void ClearingAReplayNeverMovesTheSavedLevelOn()
    {
        using var game = new GameSession(savedText: "{\"level\":3}\n");
        var map = OpenMap(game);
        game.Tap(map.cells[0].button);
        game.Host.RunFrame();
        // Up clears the running level here, which the next start shows: level 3 again, and not a
        // second start of level 1.
        game.PressKey(Key.Up);
        Assert.True(game.Host.RunUntil(() => game.LevelStarts().Count == 3, 400));
        Assert.Equal([3, 1, 3], game.LevelStarts());
        Assert.Equal("{\"level\":3}\n", game.SavedText);
        // A clear of the saved level itself is saved as always.
        Assert.True(game.Host.RunUntil(() => map.IsOpen, 60));
        game.Tap(map.cells[2].button);
        game.PressKey(Key.Up);
        Assert.True(game.Host.RunUntil(() => game.LevelStarts().Count == 4, 400));
        Assert.Equal("{\"level\":4}\n", game.SavedText);
    }

    [Fact]
    public void MyLevelsAreListedOnAPageOfTheirOwnAndPlayTheirEntry()
    {
        using var game = new GameSession();
        int played = 0;
        MyLevels.Current.entries.Add(new MapEntry { title = "Tower", stars = 2, play = () => played++ });
        var map = OpenMap(game);
        // The 30 levels fill three pages of ten, so three taps from the first page lead to the
        // page after them.
        for (int i = 0; i < 3; i++) game.Tap(map.nextPage);
        Assert.Equal("My levels", map.pageTitle.text);
        Assert.Equal("Tower", map.cells[0].number.text);
        Assert.Equal("★★☆", map.cells[0].stars.text);
        Assert.False(map.cells[1].button.IsShown);
        game.Tap(map.cells[0].button);
        Assert.Equal(1, played);
        Assert.False(FrameDriver.Frame.IsOpen);
    }

    /// <summary>A player's tile: its title fits across the tile (shrunk no further than reads), and without a picture its mark stands in the picture's place.</summary>
    [Theory]
    [InlineData("Tower", true, false)]
    [InlineData("My level 12", false, true)]
    [InlineData("Longest level name", false, true)]
    public void APlayersTileFitsItsTitleAndShowsItsMark(string title, bool hasStars, bool shrinks)
    {
        using var game = new GameSession();
        MyLevels.Current.entries.Add(new MapEntry { title = title, mark = "▶\nPlay", hasStars = hasStars });
        var map = OpenMap(game);
        for (int i = 0; i < 3; i++) game.Tap(map.nextPage);
        var cell = map.cells[0];
        var label = cell.number;
        Assert.Equal(title, label.text);
        float width = TextLayout.Measure(label.font!, title, label.fontSize, label.fontStyle);
        // A title may be wider than its label only at size 26, the smallest allowed; above that it
        // must have been shrunk until it fits.
        Assert.True(width <= label.RectTransform.sizeDelta.X || label.fontSize == 26, $"{title} is {width} wide at {label.fontSize}");
        Assert.True(label.fontSize >= 26);
        // 54 is the full size, so any smaller size means the title was shrunk.
        Assert.Equal(shrinks, label.fontSize < 54);
        Assert.Equal("▶\nPlay", cell.mark.text);
        Assert.Equal(hasStars ? "☆☆☆" : "", cell.stars.text);

        // The game's tiles keep their numbers at full size and show no mark.
        game.Tap(map.previousPage);
        // The tiles are used again for each page, so the size and the mark left by the player's
        // entry must be set back.
        Assert.Equal((54, ""), (map.cells[0].number.fontSize, map.cells[0].mark.text));
    }

    [Fact]
    public void TheEndOfTheCycleIsGreetedWithTheStarsThenTheMap()
    {
        using var game = new GameSession(savedText: "{\"level\":30}\n", playerRun: true);
        game.WriteData(LevelProgress.FilePath, "{\"stars\":[1,2,3]}\n");
        var host = game.Host;
        host.RunFrame();
        game.PressKey(Key.Enter);
        game.PressKey(Key.Up);
        Assert.True(host.RunUntil(() => game.LevelStarts().Count == 2, 400));
        var frame = FrameDriver.Frame;
        Assert.True(host.RunUntil(() => frame.celebration.IsOpen, 60));
        Assert.Equal("All 30 levels cleared!", frame.celebration.heading.text);
        // The total is still 1 + 2 + 3: clearing level 30 by key adds no star to it.
        Assert.Equal("★ 6 of 90 stars", frame.celebration.stars.text);
        Assert.Equal("{\"level\":31}\n", game.SavedText);
        // The celebration hands over to the map by itself after its own count of frames, with no
        // key pressed, and the game stays paused.
        host.RunFrames(frame.celebration.frames);
        Assert.True(frame.map.IsOpen);
        Assert.True(game.IsPaused());
    }
}
