/*
 * Drives the settings screen in a headless game session by key presses and taps, then checks the
 * same change in several places: the live settings, the audio service or screen, the button labels
 * and the stored file. OpenSettings reaches the screen through the pause menu, and Feel reads the
 * settings of whichever GameFeel is current. Persistence is shown by starting a second session on
 * a folder that holds the first one's file.
 */
using Ragdrag.Platform.Audio;
using GameSession = Ragdrag.Game.Tests.GameFrame.GameSession;

namespace Ragdrag.Game.Tests.Frame;

/// <summary>The settings screen: each change applies at once, is written to the settings file and is there at the next start; the reset asks twice.</summary>
public sealed class SettingsScreenTests
{
    private static UiSettings OpenSettings(GameSession game) => game.OpenFromPause(p => p.settingsButton, f => f.settings);

    /// <summary>
    /// Looked up at each use, so after a new session starts the same property gives that session's
    /// settings.
    /// </summary>
    private static FeelSettings Feel => GameFeel.Current!.settings;

    [Fact]
    public void ChangesApplyAtOnceAndComeBackAtTheNextStart()
    {
        // The random part of the name keeps repeated or parallel runs from reading each other's
        // settings.
        string folder = Path.Combine(Path.GetTempPath(), "ragdrag-settings-" + Guid.NewGuid().ToString("N"));
        string text;
        // The first session must be disposed before the next one starts, so the file's text is
        // carried out of the block in a variable.
        using (var game = new GameSession())
        {
            var screen = OpenSettings(game);
            // The focus starts on the volume: Left lowers it a step.
            game.PressKey(Key.Left);
            Assert.Equal(0.7f, AudioService.Of(game.Host.Engine).Volume, 3);
            game.Tap(screen.sound);
            Assert.True(AudioService.Of(game.Host.Engine).Muted);
            game.Tap(screen.cameraShake);
            game.Tap(screen.slowMotion);
            game.Tap(screen.hitFlash);
            game.Tap(screen.hitStop);
            Assert.Equal((false, false, false, false), (Feel.cameraShake, Feel.slowMotion, Feel.hitFlash, Feel.hitStop));
            Assert.Equal("Hit stop: Off", screen.hitStop.label!.text);
            Assert.Equal("Camera shake: Off", screen.cameraShake.label!.text);
            Assert.Equal("Volume 70%", screen.volume.label!.text);
            text = game.ReadData(FeelSettings.FilePath)!;
            // Settings have their own file: changing them must not create a progress save.
            Assert.Null(game.SavedText);
            // WriteAllText does not create folders, so these names must match the folder part of
            // FeelSettings.FilePath.
            Directory.CreateDirectory(Path.Combine(folder, "GitIgnore", "SaveData"));
            File.WriteAllText(Path.Combine(folder, FeelSettings.FilePath), text);
        }
        // Pins the key names, their order and the number format of the stored text, not just the
        // values.
        Assert.Contains("\"volume\":0.7,\"muted\":true,\"cameraShake\":false,\"slowMotion\":false,\"hitFlash\":false,\"hitStop\":false", text, StringComparison.Ordinal);

        using var next = new GameSession(dataDirectory: folder);
        var again = OpenSettings(next);
        Assert.Equal((0.7f, true, false, false, false, false), (Feel.volume, Feel.muted, Feel.cameraShake, Feel.slowMotion, Feel.hitFlash, Feel.hitStop));
        // Nothing was tapped in this session, so the label can only come from the loaded file.
        Assert.Equal("Hit stop: Off", again.hitStop.label!.text);
        Assert.True(AudioService.Of(next.Host.Engine).Muted);
        Assert.Equal("Sound: Off", again.sound.label!.text);
    }

    /// <summary>Pointer x across the slider (0 to 1 of its width) and the volume it sets.</summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 0.5)]
    [InlineData(1.0, 1.0)]
    [InlineData(0.26, 0.25)]
    public void TheVolumeSliderFollowsThePointer(double across, double volume)
    {
        using var game = new GameSession();
        var screen = OpenSettings(game);
        var rect = screen.volume.background.RectTransform.ScreenRect;
        // Width - 1 keeps the point inside the slider: on a 200 wide one, 1.0 lands at 199. The
        // slider still has to report a full 1, and 0.26 has to give 0.25, so it snaps to steps.
        var point = new Vector2(rect.X + (float)across * (rect.Width - 1), rect.Center.Y);
        game.Tap(point);
        Assert.Equal((float)volume, Feel.volume, 3);
        Assert.Equal((float)volume, screen.volumeFill.anchorMax.X, 3);
    }

    [Fact]
    public void FullScreenIsAskedOfTheWindowAndKept()
    {
        using var game = new GameSession();
        var screen = OpenSettings(game);
        game.Tap(screen.fullScreen);
        // The engine records what was asked for, which lets the test check it without a real
        // window.
        Assert.True(game.Host.Engine.Screen.RequestedFullscreen);
        Assert.True(Feel.fullScreen);
        Assert.Equal("Full screen: On", screen.fullScreen.label!.text);
        Assert.Contains("\"fullScreen\":true", game.ReadData(FeelSettings.FilePath), StringComparison.Ordinal);
    }

    /// <summary>How far the player goes: 0 says no at once, 1 says yes and then no, 2 says yes twice.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ResetProgressAsksTwiceAndKeepsABackupOfBothFiles(int yeses)
    {
        const string save = "{\"level\":7}\n", stars = "{\"stars\":[3,2]}\n";
        using var game = new GameSession(savedText: save);
        game.WriteData(LevelProgress.FilePath, stars);
        var screen = OpenSettings(game);
        var question = FrameDriver.Frame.question;
        game.Tap(screen.resetProgress);
        // With yeses 0 the first question gets a no; with 1 it gets a yes and the second a no;
        // with 2 both get a yes and the loop runs out.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(question.IsOpen);
            // No holds the focus at both askings, so a confirm key pressed by habit does not erase
            // anything.
            Assert.Same(question.no, question.Focused);
            if (i >= yeses)
            {
                game.Tap(question.no);
                break;
            }
            game.Tap(question.yes);
        }
        if (yeses < 2)
        {
            Assert.True(screen.IsOpen);
            Assert.Equal(save, game.SavedText);
            Assert.Equal(stars, game.ReadData(LevelProgress.FilePath));
            Assert.Null(game.ReadData(ProgressReset.BackupPath(UserData.FilePath)));
            return;
        }
        Assert.False(FrameDriver.Frame.IsOpen);
        // The restart needs a frame to happen; the starts then read 7 from the save and 1 after
        // the reset.
        game.Host.RunFrame();
        Assert.Equal([7, 1], game.LevelStarts());
        Assert.Null(game.SavedText);
        Assert.Null(game.ReadData(LevelProgress.FilePath));
        Assert.Equal(save, game.ReadData(ProgressReset.BackupPath(UserData.FilePath)));
        // The name is spelled out here instead of asking BackupPath, which pins the ending: .txt
        // becomes .backup.txt.
        Assert.Equal(stars, game.ReadData(LevelProgress.FilePath.Replace(".txt", ".backup.txt")));
        Assert.Equal(0, LevelProgress.Current.TotalStars);
    }
}
