/*
 * Plays the game headless and checks that the sound button and the M key have the same effects on
 * the mute state, the icon's strike, the passing note and the settings file. The constructor runs
 * two frames, so the level and its UI exist before a test reads them. Button and Muted look their
 * objects up at each use and so follow a level that is replaced during a test.
 */
using Ragdrag.Platform.Audio;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The HUD's sound button and the note that M and the button show, in level 1 of the real scene.</summary>
public sealed class SoundButtonTests : IDisposable
{
    private readonly GameSession game = new();

    public SoundButtonTests() => game.Host.RunFrames(2);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private UiSoundButton Button => Data.level!.ui!.SceneObject.GetComponentInChildren<UiSoundButton>()!;
    private bool Muted => AudioService.Of(Host.Engine).Muted;

    private void Click()
    {
        var at = Button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Press and release both come before the one frame, so the button has to notice a whole
        // click within it.
        Host.Input.PointerDown(at);
        Host.Input.PointerUp(at);
        Host.RunFrame();
    }

    [Theory]
    [InlineData(true)]   // the button
    [InlineData(false)]  // the M key
    public void EachToggleMutesOrUnmutesShowsItOnTheIconAndSaysSoForAMoment(bool byButton)
    {
        var strike = Button.strike!;
        var note = Button.note!;
        Assert.False(strike.Enabled);
        Assert.Equal("", note.text);

        // The order matters: the game starts unmuted, so the first toggle mutes and the second
        // unmutes.
        foreach (var (muted, says) in new[] { (true, UiSoundButton.OffText), (false, UiSoundButton.OnText) })
        {
            if (byButton) Click();
            else game.PressKey(Key.M);
            Assert.Equal(muted, Muted);
            Assert.Equal(muted, strike.Enabled);
            Assert.Equal(says, note.text);
            Assert.Equal(muted, File.ReadAllText(Path.Combine(game.DataDirectory, FeelSettings.FilePath)).Contains("\"muted\":true", StringComparison.Ordinal));
            if (byButton) Assert.False(Data.input.pointerDown, "the play area under the button saw nothing");
            // A click on the button must not also grab something in the level behind it.
            Assert.Null(Data.level!.player!.hand!.target);
            // The extra 0.05 s keeps frame rounding from ending the wait while the note is still
            // up.
            Host.RunSeconds(UiSoundButton.NoteSeconds + 0.05f);
            Assert.Equal("", note.text);
        }
    }

    [Fact]
    public void ANewLevelsButtonShowsTheStateWithoutANote()
    {
        game.PressKey(Key.M);
        game.PressKey(Key.R);
        Host.RunFrame();
        Assert.True(Muted);
        Assert.True(Button.strike!.Enabled);
        Assert.Equal("", Button.note!.text);
    }
}
