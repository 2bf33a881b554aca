/*
 * Runs the title screen and the pause menu through real frames and checks that the game beneath
 * them holds still and then goes on. A session made with playerRun opens on the title over the
 * built level; without it play begins at once and Escape or the HUD button brings up the pause
 * menu. Stillness is measured by taking the pose hash and the game time, running frames and
 * comparing both exactly. Menus are read from FrameDriver.Frame and the level from Data.level.
 */
using Ragdrag.Platform.Audio;
using Ragdrag.Platform.Diagnostics;
using GameSession = Ragdrag.Game.Tests.GameFrame.GameSession;

namespace Ragdrag.Game.Tests.Frame;

/// <summary>The title over the saved level and the pause menu, through the real frame loop.</summary>
public sealed class TitleAndPauseTests
{
    // The middle of the sky above the title's name: no button there.
    private static readonly Vector2 OpenSky = new(270, 560);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnlyAPlayersRunOpensOnTheTitleOverTheBuiltSavedLevel(bool playerRun, bool title)
    {
        using var game = new GameSession(savedText: "{\"level\":3}\n", playerRun: playerRun);
        game.Host.RunFrame();
        // The saved level is built in both cases; only the title and the pause depend on who runs
        // the game.
        Assert.Equal("Level03(Clone)", Data.level!.Name);
        Assert.Equal(title, FrameDriver.Frame.title.IsOpen);
        Assert.Equal(title, game.IsPaused());
    }

    [Fact]
    public void TheTitleHoldsTheLevelStillAndATapStartsPlayWithoutGrabbing()
    {
        using var game = new GameSession(playerRun: true);
        var host = game.Host;
        host.RunFrame();
        // Taken after the first frame, when the level already stands, so any later difference is
        // movement under the title.
        int pose = FrameDriver.PoseHash();
        float time = Time.GameTime;
        host.RunFrames(30);
        Assert.Equal(pose, FrameDriver.PoseHash());
        Assert.Equal(time, Time.GameTime);

        game.Tap(OpenSky);
        Assert.False(FrameDriver.Frame.IsOpen);
        Assert.False(game.IsPaused());
        host.RunFrames(5);
        Assert.True(Time.GameTime > time);
        // The tap that closes the title must not reach the level as well, or the hand would grab
        // something at once.
        Assert.Null(Data.level!.player!.hand!.target);
        // One start only: play goes on in the level already built behind the title and does not
        // load it again.
        Assert.Equal([1], game.LevelStarts());
    }

    /// <summary>What the player does from the first frame of a player's run, and whether the HUD (pause and retry buttons, level label, header) shows then.</summary>
    [Theory]
    [InlineData("title", false)]
    [InlineData("settings from the title", false)]
    [InlineData("map from the title", false)]
    [InlineData("back to the title", false)]
    [InlineData("play", true)]
    [InlineData("pause in play", true)]
    public void TheHudHidesUnderTheTitleUntilPlayStarts(string step, bool hudShown)
    {
        using var game = new GameSession(playerRun: true);
        game.Host.RunFrame();
        var frame = FrameDriver.Frame;
        // The step "title" matches no case, so nothing is pressed and the title stays up.
        switch (step)
        {
            case "settings from the title": game.Tap(frame.title.settingsButton); break;
            case "map from the title": game.Tap(frame.title.levelsButton); break;
            // Escape goes back one screen, from the settings to the title, and does not start
            // play.
            case "back to the title":
                game.Tap(frame.title.settingsButton);
                game.PressKey(Key.Escape);
                Assert.True(frame.title.IsOpen);
                break;
            case "play": game.Tap(OpenSky); break;
            // Unlike the title, the pause menu leaves the HUD showing.
            case "pause in play":
                game.Tap(OpenSky);
                game.PressKey(Key.Escape);
                Assert.True(frame.pause.IsOpen);
                break;
        }
        game.Host.RunFrame();
        var ui = Data.level!.ui!;
        // ActiveInHierarchy also counts a hidden parent, so the check holds whether the button or
        // something above it was switched off.
        Assert.Equal(hudShown, ui.pauseButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(hudShown, ui.retryButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(hudShown, ui.levelNumber.SceneObject.ActiveInHierarchy);
        Assert.Equal(hudShown, Data.game!.ui.header.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void TheTitleStartsPlayFromTheKeyboard(Key key)
    {
        using var game = new GameSession(playerRun: true);
        game.Host.RunFrame();
        // The key alone has to close the title and lift the pause, with no pointer involved.
        game.PressKey(key);
        Assert.False(FrameDriver.Frame.IsOpen);
        Assert.False(game.IsPaused());
    }

    /// <summary>Esc and the HUD's pause button open the pause menu; nothing moves while it is up, however long.</summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("button")]
    public void PausingHoldsEveryBodyTimeAndTheLevelRoutine(string how)
    {
        using var game = new GameSession();
        var host = game.Host;
        // Lets play get under way first, so that there is a running game to hold.
        host.RunFrames(20);
        if (how == "button") game.Tap(Data.level!.ui!.pauseButton!.SceneObject.GetComponent<Image>()!.RectTransform.ScreenRect.Center);
        else game.PressKey(Key.Escape);
        var frame = FrameDriver.Frame;
        Assert.True(frame.pause.IsOpen);
        Assert.True(game.IsPaused());
        Assert.True(AudioService.Of(game.Host.Engine).Paused);

        int pose = FrameDriver.PoseHash();
        float time = Time.GameTime;
        var level = Data.level;
        // The level would clear in one frame: its flag waits for the pause to end.
        Data.level!.clearLevel = true;
        host.RunFrames(240);
        Assert.Equal(pose, FrameDriver.PoseHash());
        Assert.Equal(time, Time.GameTime);
        // The same object after 240 frames shows that the level was neither cleared nor reloaded
        // under the menu.
        Assert.Same(level, Data.level);
        Assert.False(game.Scene.Find("Canvas/ClearLevel/Root")!.ActiveSelf);

        game.PressKey(Key.Escape);
        Assert.False(frame.IsOpen);
        Assert.False(AudioService.Of(game.Host.Engine).Paused);
        // One frame after the menu closes is enough for the waiting flag to bring up the clear
        // panel, so the pause delays the clear without losing it.
        host.RunFrame();
        Assert.True(Time.GameTime > time);
        Assert.True(game.Scene.Find("Canvas/ClearLevel/Root")!.ActiveSelf);
    }

    [Fact]
    public void RetryFromThePauseMenuStartsTheLevelAgainWithoutASave()
    {
        using var game = new GameSession(savedText: "{\"level\":4}\n");
        game.Host.RunFrames(5);
        game.PressKey(Key.Escape);
        game.Tap(FrameDriver.Frame.pause.retry);
        game.Host.RunFrame();
        // The first 4 is the start from the save, the second the retry. The save text stays as it
        // was because a retry is not progress.
        Assert.Equal([4, 4], game.LevelStarts());
        Assert.Equal("{\"level\":4}\n", game.SavedText);
        Assert.False(game.IsPaused());
    }

    [Fact]
    public void QuitAsksTheWindowToClose()
    {
        using var game = new GameSession();
        game.Host.RunFrames(2);
        game.PressKey(Key.Escape);
        game.Tap(FrameDriver.Frame.pause.quit);
        // The quit is a request the engine keeps for its window; the session itself lives on until
        // it is disposed.
        Assert.True(game.Host.Engine.Screen.IsQuitRequested);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LosingTheWindowFocusPausesOnlyWhereAPlayerSits(bool pausesOnFocusLoss, bool pauses)
    {
        using var game = new GameSession();
        // Replaces the service before any frame runs, so the chosen behaviour is in force when the
        // focus goes.
        game.Host.Engine.SetService(new PlayerRun { pausesOnFocusLoss = pausesOnFocusLoss });
        game.Host.RunFrames(3);
        // Setting the flag stands for the player switching windows; the game notices it in the
        // next frame.
        game.Host.Engine.Screen.IsFocused = false;
        game.Host.RunFrame();
        Assert.Equal(pauses, FrameDriver.Frame.pause.IsOpen);
        Assert.Equal(pauses, game.IsPaused());
    }

    /// <summary>Frames held under a menu, the arrows moving its focus, allocate nothing.</summary>
    [Fact]
    public void HeldFramesUnderTheMenuAllocateNothing()
    {
        using var game = new GameSession();
        game.Host.RunFrames(2);
        game.PressKey(Key.Escape);
        // Two steps down and two up cancel out, so the samples repeat the same focus moves.
        var keys = new[] { Key.Down, Key.Down, Key.Up, Key.Up };
        int allocating = Allocations.AllocatingSamples(warmUps: 2, run: () =>
        {
            foreach (var key in keys) game.PressKey(key);
            game.Host.RunFrames(4);
        });
        // Guards the measurement: had a key closed the menu, the samples would have measured play
        // instead.
        Assert.True(FrameDriver.Frame.pause.IsOpen);
        // A few samples, up to NoiseSamples, may show an allocation before the test fails.
        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }
}
