/*
 * Drives the real game by pointer and keys, then reads back what the silent audio backend
 * recorded. Most tests clear that record, act, run a frame or more and compare, so sounds from
 * start-up do not count. The constructor's two frames come first because the level and camera must
 * exist before a point can be found on screen.
 */
using Ragdrag.Platform.Audio;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Which sounds the real game starts, seen through the silent backend of a headless run, and the mute key with its settings file.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly GameSession game = new();

    public SoundTests() => game.Host.RunFrames(2);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    /// <summary>
    /// The cast relies on a headless run using the silent backend; with another backend it throws.
    /// </summary>
    private SilentAudioBackend Silent => (SilentAudioBackend)AudioService.Of(Host.Engine).Backend;
    private List<string> Played() => Silent.Played.Select(p => p.Sound).ToList();

    private Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Worked out again at each use, so a release aims at where the crate is by then, not where it
    /// was pressed.
    /// </summary>
    private Vector2 CratePoint => ScreenPointOf(Data.level!.Transform.Find("Crate")!.Position);

    [Fact]
    public void AGrabTicksAReleaseTicksLowerAndAPressOnTheSkyIsSilent()
    {
        Silent.ClearPlayed();
        Host.Input.PointerDown(new Vector2(20f, Host.Engine.Screen.Height - 400f));
        Host.RunFrame();
        Host.Input.PointerUp(new Vector2(20f, Host.Engine.Screen.Height - 400f));
        Host.RunFrame();
        Assert.Empty(Played());

        Host.Input.PointerDown(CratePoint);
        Host.RunFrame();
        Assert.Equal([GameSounds.Grab], Played());
        Host.Input.PointerUp(CratePoint);
        Host.RunFrame();
        // The record is not cleared after the press, so this also shows that the release did not
        // repeat the grab sound.
        Assert.Equal([GameSounds.Grab, GameSounds.Release], Played());
        Assert.Empty(game.Errors());
    }

    [Theory]
    [InlineData(Key.Up, GameSounds.Clear)]
    [InlineData(Key.Down, GameSounds.Fail)]
    public void AResultScreenPlaysItsSoundAsItOpens(Key key, string sound)
    {
        Silent.ClearPlayed();
        game.PressKey(key);
        Host.RunFrame();
        Assert.Equal([sound], Played());
    }

    [Fact]
    public void TheRetryButtonClicks()
    {
        var button = Data.level!.ui!.retryButton.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Silent.ClearPlayed();
        Host.Input.PointerDown(button);
        Host.Input.PointerUp(button);
        Host.RunFrame();
        // The exact list also rules out a grab sound from the press over the button.
        Assert.Equal([GameSounds.Click], Played());
    }

    [Fact]
    public void ACrateDroppedFromHigherThudsLouderAndDeeper()
    {
        var crate = Data.level!.Transform.Find("Crate")!;
        PlayedSound Drop(float height)
        {
            crate.Position = new Vector3(crate.Position.X, height, 0f);
            // With the old velocity gone, the speed at landing depends on the height alone.
            crate.SceneObject.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            Host.RunSeconds(0.3f);
            // Clears thuds left from before the drop. The crate must still be falling after the
            // 0.3 s, or its own thud would be cleared too.
            Silent.ClearPlayed();
            Assert.True(Host.RunUntil(() => Silent.Played.Any(p => p.Sound == GameSounds.Impact), 120), $"no thud from {height} m");
            return Silent.Played.First(p => p.Sound == GameSounds.Impact);
        }
        var low = Drop(1.2f);
        var high = Drop(4f);
        // Both comparisons are strict, so the two heights must not both reach a limit of volume or
        // pitch.
        Assert.True(high.Volume > low.Volume, $"volumes {low.Volume} then {high.Volume}");
        Assert.True(high.Pitch < low.Pitch, $"pitches {low.Pitch} then {high.Pitch}");
    }

    [Fact]
    public void BreakingTheRagdollCracksAndTheBloodSplats()
    {
        Silent.ClearPlayed();
        game.PressKey(Key.B);
        Host.RunFrames(2);
        // Contains rather than an exact list, as other sounds may start in the same frames.
        Assert.Contains(GameSounds.Crack, Played());

        var hips = Data.level!.player!.ragdolls[0].hips!;
        // The blood is created directly on the hips, so this half does not depend on how much
        // damage the break did.
        ResourcesUtil.Instantiate(PlayerDamage.BloodsPath, hips.Transform);
        Host.RunFrame();
        Assert.Contains(GameSounds.Splat, Played());
    }

    [Fact]
    public void MMutesEverySoundAndTheChoiceIsKeptInItsOwnFileNotTheSaveFile()
    {
        game.PressKey(Key.M);
        Silent.ClearPlayed();
        Host.Input.PointerDown(CratePoint);
        Host.RunFrame();
        // Proves that the press did grab the crate, so the silence comes from muting and not from
        // a miss.
        Assert.NotNull(Data.level!.player!.hand!.target);
        Assert.Empty(Played());

        var settings = File.ReadAllText(Path.Combine(game.DataDirectory, FeelSettings.FilePath));
        // Compares the whole file, key order and final newline included, so a new setting or a
        // changed default has to be entered here too.
        Assert.Equal("{\"volume\":0.8,\"muted\":true,\"cameraShake\":true,\"slowMotion\":true,\"hitFlash\":true,\"hitStop\":true,\"fullScreen\":false,\"windowWidth\":540,\"windowHeight\":960,\"windowX\":null,\"windowY\":null}\n", settings);
        Assert.Null(game.SavedText);

        // A new run reads the file: still muted, until M again.
        using var next = new GameSession();
        var copy = Path.Combine(next.DataDirectory, FeelSettings.FilePath);
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        // The copy must be in place before the new session's first frames, when the game reads its
        // settings.
        File.Copy(Path.Combine(game.DataDirectory, FeelSettings.FilePath), copy);
        next.Host.RunFrames(2);
        Assert.True(AudioService.Of(next.Host.Engine).Muted);
        next.PressKey(Key.M);
        Assert.False(AudioService.Of(next.Host.Engine).Muted);
    }
}
