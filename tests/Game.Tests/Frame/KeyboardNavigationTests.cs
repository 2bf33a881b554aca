/*
 * Presses real keys in a running game session and follows where the focus goes on the screens. One
 * test searches each screen's buttons breadth first from the first focus; the others check single
 * moves: round the ends of a column, across the map's pages, and down the stack of open screens.
 * Open turns a test's screen name into the frame's screen object. Two frames run before a screen
 * is opened, so that the scene and its frame are there.
 */
using GameSession = Ragdrag.Game.Tests.GameFrame.GameSession;

namespace Ragdrag.Game.Tests.Frame;

/// <summary>Every button of every screen can be reached with the arrow keys alone, and Enter chooses it.</summary>
public sealed class KeyboardNavigationTests
{
    public static TheoryData<string> Screens => new() { "title", "pause", "settings", "map", "question", "celebration" };

    /// <summary>
    /// A name without an arm of its own gives the celebration, so a new name in Screens needs its
    /// arm here as well.
    /// </summary>
    private static MenuScreen Open(string name, global::GameFrame frame) => name switch
    {
        "title" => frame.title,
        "pause" => frame.pause,
        "settings" => frame.settings,
        "map" => frame.map,
        "question" => frame.question,
        _ => frame.celebration,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheArrowsReachEveryShownButtonFromTheFirstFocus(string name)
    {
        using var game = new GameSession(savedText: "{\"level\":31}\n");
        game.Host.RunFrames(2);
        var frame = FrameDriver.Frame;
        var screen = Open(name, frame);
        // The question is opened through Ask, which gives it its texts and its action; the other
        // screens open directly.
        if (screen == frame.question) frame.question.Ask("Question", "", "Yes", () => { });
        else frame.Open(screen);
        game.Host.RunFrame();

        var shown = screen.Buttons.Where(b => b.IsShown).ToHashSet();
        Assert.NotEmpty(shown);
        Assert.NotNull(screen.Focused);
        var reached = new HashSet<MenuButton> { screen.Focused! };
        var todo = new Queue<MenuButton>(reached);
        // A button enters the queue only when it is first reached, so the search ends once no key
        // leads to a new one.
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // The map turns its page at a row's end: stay on one page.
                if (screen == frame.map && key is Key.Left or Key.Right && IsRowEnd(frame.map, from, key)) continue;
                // The key before has moved the focus, so it is put back for each direction.
                screen.Focus(from);
                game.PressKey(key);
                // A key that closes the screen ends the tries from this button; the check after
                // the search fails if the screen is still closed.
                if (!screen.IsOpen) break;
                if (screen.Focused is { } to && reached.Add(to)) todo.Enqueue(to);
            }
        }
        Assert.True(screen.IsOpen);
        var missed = shown.Except(reached).Select(b => b.SceneObject.Name).ToList();
        Assert.True(missed.Count == 0, $"not reached on the {name} screen: {string.Join(", ", missed)}");
    }

    private static bool IsRowEnd(UiLevelMap map, MenuButton button, Key key)
    {
        // A button that is no tile, such as a page arrow, has index -1 and is never a row end.
        // With five columns, index 4 ends a row to the right and index 5 to the left.
        int index = map.cells.FindIndex(c => c.button == button);
        return index >= 0 && (key == Key.Left ? index % UiLevelMap.Columns == 0 : index % UiLevelMap.Columns == UiLevelMap.Columns - 1);
    }

    /// <summary>Moves past the end of a column come round to its other end.</summary>
    [Theory]
    [InlineData("pause", "Resume", Key.Up, "Quit")]
    [InlineData("pause", "Quit", Key.Down, "Resume")]
    [InlineData("settings", "Volume", Key.Up, "Back")]
    [InlineData("settings", "Back", Key.Down, "Volume")]
    [InlineData("pause", "Retry", Key.Down, "Levels")]
    public void MovesPastTheEndComeRound(string name, string from, Key key, string to)
    {
        using var game = new GameSession();
        game.Host.RunFrames(2);
        var frame = FrameDriver.Frame;
        var screen = Open(name, frame);
        frame.Open(screen);
        // Single throws when no button, or more than one, has the name, so a renamed button fails
        // here and not in the comparison.
        screen.Focus(screen.Buttons.Single(b => b.SceneObject.Name == from));
        game.PressKey(key);
        Assert.Equal(to, screen.Focused!.SceneObject.Name);
    }

    [Fact]
    public void LeftAndRightPastTheTilesTurnTheMapsPage()
    {
        using var game = new GameSession(savedText: "{\"level\":31}\n");
        game.Host.RunFrames(2);
        var frame = FrameDriver.Frame;
        frame.Open(frame.map);
        var map = frame.map;
        map.page = 0;
        map.Focus(map.cells[4].button);
        game.PressKey(Key.Right);
        Assert.Equal("Levels 11–20", map.pageTitle.text);
        // The same tile objects serve each page: cells[4] ends the first row, and the move right
        // lands on that row's start, cells[0], which now stands for level 11. Left goes back the
        // same way.
        Assert.Same(map.cells[0].button, map.Focused);
        game.PressKey(Key.Left);
        Assert.Equal("Levels 1–10", map.pageTitle.text);
        Assert.Same(map.cells[4].button, map.Focused);
    }

    [Fact]
    public void EnterChoosesAndEscGoesBackDownTheScreens()
    {
        using var game = new GameSession();
        game.Host.RunFrames(2);
        var frame = FrameDriver.Frame;
        game.PressKey(Key.Escape);
        Assert.Same(frame.pause, frame.Top);
        game.PressKey(Key.Down);
        game.PressKey(Key.Down);
        game.PressKey(Key.Down);
        // Three moves down from the focus the pause menu opens with lead to the settings button.
        Assert.Same(frame.pause.settingsButton, frame.pause.Focused);
        game.PressKey(Key.Enter);
        Assert.Same(frame.settings, frame.Top);
        game.PressKey(Key.Escape);
        Assert.Same(frame.pause, frame.Top);
        // Each Esc closes only the top screen; the game runs on once the last one is gone.
        game.PressKey(Key.Escape);
        Assert.False(frame.IsOpen);
        Assert.False(game.IsPaused());
    }
}
