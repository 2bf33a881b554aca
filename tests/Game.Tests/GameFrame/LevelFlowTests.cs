/*
 * Drives the main scene through whole level changes and checks the frame in which each effect
 * shows. Flags are raised by debug keys, the retry button or an altered template; the level
 * manager acts on them in a later frame, so tests press first and then run at least one more
 * frame. Results are read from the session, whose LevelStarts lists the numbers started so far and
 * whose SavedText is null until a save is written, and from the static Data, which points at the
 * level now played. Templates must be altered before their level starts, because play happens on a
 * copy.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The main scene's level flow, driven frame by frame: boot, clear, fail, retry, debug keys, template cycling.</summary>
public sealed class LevelFlowTests
{
    private static SceneObject ClearScreen(GameSession game) => game.Scene.Find("Canvas/ClearLevel/Root")!;

    [Fact]
    public void TheFirstFrameSetsUpAndUpdatesLevelOneWithoutPollingThePointer()
    {
        using var game = new GameSession();
        var host = game.Host;
        // Building the session already begins the initialization, but it completes only in the
        // first frame, as the next check shows.
        Assert.Equal(["[MainManager.CoInitialize]"], game.Log.ConvertAll(l => l.Text));
        Assert.False(Data.game!.initialized);
        host.Input.PointerMove(new Vector2(120f, 340f));

        host.RunFrame();

        Assert.True(Data.game.initialized);
        Assert.Equal([1], game.LevelStarts());
        var level = Data.level!;
        Assert.Equal("Level01(Clone)", level.Name);
        Assert.NotNull(level.ui);
        // The player's first update ran: its ragdoll is set up and alive, so no clear routine runs.
        Assert.NotNull(Assert.Single(level.player!.ragdolls).hips);
        Assert.Null(level.player.coClear);
        // The pointer was moved before this frame, yet the input still holds zero; the second
        // frame is the first to pick the position up.
        Assert.Equal(Vector3.Zero, Data.input.pointerDownPosition);

        host.RunFrame();
        Assert.Equal(new Vector3(120f, 340f, 0f), Data.input.pointerDownPosition);
        // The previous position trails by one poll, so after the first poll it is still zero.
        Assert.Equal(Vector3.Zero, Data.input.prevPointerDownPosition);
        Assert.Single(game.Log, l => l.Text == "[MainManager.CoInitialize]");
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void AClearShowsTheClearScreenForJustOverTwoSecondsThenSavesAndStartsTheNextLevelInTheSameFrame()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrames(2);
        game.PressKey(Key.Up);                       // the flag is raised in this frame's update
        int raised = Time.FrameCount;
        Assert.True(Data.level!.clearLevel);
        Assert.False(ClearScreen(game).ActiveSelf);

        // Each pass runs one frame in which the screen must show and no save may exist; the limit
        // of 400 ends the loop if the next level never starts.
        int shown = 0;
        while (game.LevelStarts().Count == 1 && shown < 400)
        {
            host.RunFrame();
            // The switching frame has already hidden the screen and written the save, so it must
            // leave before the two checks below.
            if (game.LevelStarts().Count > 1) break;
            Assert.True(ClearScreen(game).ActiveSelf, $"clear screen hidden in frame {Time.FrameCount}");
            Assert.Null(game.SavedText);        // the save comes only after the screen
            shown++;
        }

        int switched = Time.FrameCount;
        // Two steps of the wait in the first frame, then one per frame, until more than 2 s were added up.
        Assert.InRange(switched - raised, 120, 121);
        // One less than the span above, because the switching frame is not counted: 120 frames
        // from flag to switch give 119 shown.
        Assert.InRange(shown, 119, 120);
        Assert.False(ClearScreen(game).ActiveSelf);
        Assert.Equal([1, 2], game.LevelStarts());
        // The save holds the level to play next, not the one just cleared.
        Assert.Equal("{\"level\":2}\n", game.SavedText);
        Assert.True(Directory.Exists(Path.Combine(game.DataDirectory, "GitIgnore", "SaveData")));
        Assert.Equal("Level02(Clone)", Data.level!.Name);
        Assert.Equal(2, Data.user.level);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void AFailShowsTheFailScreenForJustOverThreeSecondsAndRewritesTheSameNumber()
    {
        // The spaces in this text matter: the save expected at the end has none, so a match proves
        // the file was written again although the number stayed 3.
        using var session = new GameSession(savedText: "{ \"level\" : 3 }");
        var host = session.Host;
        host.RunFrame();
        Assert.Equal("Level03(Clone)", Data.level!.Name);
        host.Input.KeyDown(Key.Down);
        host.RunFrame();
        host.Input.KeyUp(Key.Down);
        int raised = Time.FrameCount;

        Assert.True(host.RunUntil(() => session.LevelStarts().Count == 2, 400));

        // 3 s at 60 frames per second are 180 frames, with one more allowed because the wait must
        // pass its limit.
        Assert.InRange(Time.FrameCount - raised, 180, 181);
        Assert.Equal([3, 3], session.LevelStarts());
        Assert.Equal("{\"level\":3}\n", session.SavedText);
        Assert.False(session.Scene.Find("Canvas/FailLevel/Root")!.ActiveSelf);
    }

    [Fact]
    public void ARetryClickRestartsTheLevelOneFrameLaterWithoutAWrite()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrame();
        var first = Data.level!;
        var button = first.ui!.retryButton.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

        // Down and up are both queued before one frame, so that single frame has to see a whole
        // click.
        host.Input.PointerDown(button);
        host.Input.PointerUp(button);
        host.RunFrame();
        Assert.True(first.retryLevel);
        // The click only raises the flag; the start follows in the next frame.
        Assert.Equal([1], game.LevelStarts());
        // The play area under the button saw nothing.
        Assert.False(Data.input.justPointerDown);

        host.RunFrame();
        Assert.Equal([1, 1], game.LevelStarts());
        Assert.NotSame(first, Data.level);
        Assert.True(first.IsDestroyed);
        // A retry keeps the level number and writes no save, unlike a fail, which writes the same
        // number again.
        Assert.Null(game.SavedText);
    }

    [Fact]
    public void TheOldLevelAndItsHudAreGoneOnceTheFrameOfTheNextStartEnds()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrame();
        var old = Data.level!;
        var oldHud = old.ui!;
        game.PressKey(Key.R);
        host.RunFrame();

        Assert.True(old.SceneObject.IsDestroyed);
        Assert.True(oldHud.IsDestroyed);
        var manager = Data.game!.level.Transform;
        // The manager's children are the templates and the one played copy; an old copy left
        // behind would make one more.
        Assert.Equal(Data.game.level.maxLevel + 1, manager.ChildCount);
        var active = Enumerable.Range(0, manager.ChildCount).Select(manager.GetChild).Where(t => t.SceneObject.ActiveSelf).ToList();
        Assert.Equal([Data.level!.Transform], active);
        var huds = Data.game.ui.levelUiRoot;
        Assert.Equal(1, huds.ChildCount);
        Assert.Same(Data.level.ui!.Transform, huds.GetChild(0));
    }

    [Fact]
    public void LeftAtLevelOneStaysAtOneRewritesTheFileAndRestarts()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrame();
        game.PressKey(Key.Left);
        // The step down from 1 stops at 1 but still writes, within the frame of the key press; the
        // restart comes one frame later.
        Assert.Equal("{\"level\":1}\n", game.SavedText);
        host.RunFrame();
        Assert.Equal([1, 1], game.LevelStarts());
    }

    [Fact]
    public void DAndFInOneFrameStepUpAndBackDownThenRestart()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrame();
        // Moves to level 2 first, so that the later step down has room and is not stopped at level
        // 1.
        game.PressKey(Key.Right);
        host.RunFrame();
        Assert.Equal([1, 2], game.LevelStarts());

        host.Input.KeyDown(Key.D);
        host.Input.KeyDown(Key.F);
        host.RunFrame();
        // The number goes 2, 3, 2 within one frame, and the two key presses together cause one
        // restart, not two.
        Assert.Equal(2, Data.user.level);
        Assert.Equal("{\"level\":2}\n", game.SavedText);
        host.RunFrame();
        Assert.Equal([1, 2, 2], game.LevelStarts());
    }

    [Fact]
    public void UpAndRInOneFrameEndInTheClear()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrame();
        host.Input.KeyDown(Key.Up);
        host.Input.KeyDown(Key.R);
        host.RunFrame();
        host.RunFrame();
        Assert.True(ClearScreen(game).ActiveSelf);
        Assert.True(host.RunUntil(() => game.LevelStarts().Count == 2, 200));
        // Had the retry won, level 1 would appear a second time in this list.
        Assert.Equal([1, 2], game.LevelStarts());
    }

    [Fact]
    public void LevelNumbersCycleThroughTheTemplatesAndNameTheManagerAfterThePlayedCopy()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrame();
        var manager = Data.game!.level;
        int count = manager.maxLevel;
        // Read from the front of the child list, where the templates sit; the played copy is a
        // child of the same manager.
        var templates = Enumerable.Range(0, count).Select(i => manager.Transform.GetChild(i).SceneObject.Name).ToList();
        Assert.True(count >= 3, "the game holds at least three levels");
        Assert.Equal("Level01", templates[0]);

        // Two full rounds and one more: with 3 templates that is 7 levels, and the seventh plays
        // the first template again.
        int levels = 2 * count + 1;
        var played = new List<string> { Data.level!.Name };
        for (int i = 1; i < levels; i++)
        {
            game.PressKey(Key.Right);
            host.RunFrame();
            played.Add(Data.level!.Name);
        }

        // Here i counts from 0, so level n plays template (n - 1) modulo the count.
        Assert.Equal(Enumerable.Range(0, levels).Select(i => templates[i % count] + "(Clone)"), played);
        Assert.Equal(Enumerable.Range(1, levels), game.LevelStarts());
        Assert.Equal("LevelManager: Level01(Clone)", Data.game!.level.Name);
        Assert.Equal($"{{\"level\":{levels}}}\n", game.SavedText);
        // The HUD keeps counting where the templates wrap.
        Assert.Equal($"Level {levels}", Data.level!.ui!.levelNumber.text.text);
    }

    [Fact]
    public void TheHudShowsTheLevelNumberAndTheHeaderShowsOnlyALevelsOwnText()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrame();
        var header = Data.game!.ui.header;
        Assert.Equal("Level 1", Data.level!.ui!.levelNumber.text.text);
        Assert.True(header.SceneObject.ActiveSelf);
        Assert.Equal(Data.level.headerText, header.text.text);
        Assert.NotEmpty(header.text.text);

        // Every shipped level has its instruction; a template without one hides the header.
        Data.game.level.Transform.GetChild(2).SceneObject.GetComponent<Level>()!.headerText = "";
        // Child 2 is the template of level 3, so this press reaches an unchanged level 2 and only
        // the next one meets the empty text.
        game.PressKey(Key.Right);
        host.RunFrame();
        Assert.Equal("Level 2", Data.level!.ui!.levelNumber.text.text);
        game.PressKey(Key.Right);
        host.RunFrame();
        Assert.Equal("Level 3", Data.level!.ui!.levelNumber.text.text);
        Assert.Equal("", Data.level.headerText);
        Assert.False(header.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutTheDevelopmentBuildTheDebugKeysDoNothing()
    {
        using var session = new GameSession(developmentBuild: false);
        var host = session.Host;
        host.RunFrame();
        // These are the keys that clear, fail, retry or change the level in a development build;
        // each is held for a full frame.
        foreach (var key in new[] { Key.Up, Key.Down, Key.R, Key.D, Key.Right, Key.F, Key.Left })
        {
            host.Input.KeyDown(key);
            host.RunFrame();
            host.Input.KeyUp(key);
        }
        var level = Data.level!;
        Assert.False(level.clearLevel || level.failLevel || level.retryLevel);
        Assert.Null(session.SavedText);
        Assert.Equal(1, Data.user.level);
    }

    [Fact]
    public void APlayerWithoutRagdollsClearsItsLevelAboutOneSecondAfterItStarts()
    {
        using var game = new GameSession();
        var host = game.Host;
        // Level 1 without its ragdoll: the player holds none; breaking is its task, as a template without the setting has it.
        var template = Data.game!.level.Transform.GetChild(0);
        // Switched off before the first frame, since the played copy is made from the template
        // then.
        template.Find("Player/Ragdoll")!.SceneObject.SetActive(false);
        template.SceneObject.GetComponent<Level>()!.breakingTask = true;
        host.RunFrame();
        int started = Time.FrameCount;
        Assert.True(host.RunUntil(() => Data.level!.clearLevel, 100));
        // One second is 60 frames, counted from the end of the frame that started the level.
        Assert.InRange(Time.FrameCount - started, 60, 61);
    }
}
