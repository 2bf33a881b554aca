/*
 * Holds the per-frame feedback effects to a budget of no more allocating samples than the noise
 * allowance, in a headless game. Each test first brings the game into the state to be measured,
 * then hands a run of frames to the allocation counter. The first measures a drag under a shake
 * with sounds, the second the drag hint and then the clear screen.
 */
using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The feedback's frames allocate nothing: a held part with its highlight, the shadows, a shake, the hint and sounds; the result screen over the capture.</summary>
[Collection(QuietAllocationCollection.Name)]
public class FeedbackAllocationTests
{
    [Fact]
    public void FramesWithAHeldPartAShakeTheHintAndSoundsAllocateNothing()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrames(3);
        var camera = Data.game!.mainCamera!;
        var p = camera.WorldToScreenPoint(Data.level!.Transform.Find("Crate")!.Position);
        // Beside the crate, so the forgiving grab takes it.
        var pointer = new Vector2(p.X + 40f, p.Y);
        host.Input.PointerDown(pointer);
        host.RunFrames(10);
        GameSounds.Play(GameSounds.Impact);
        var hint = Data.level.ui!.SceneObject.GetComponentInChildren<UiDragHint>()!;

        // Each run moves the pointer five steps of (4, 2) and five back, 20 by 10 pixels out and
        // home. The captured pointer thus ends where it began, and later runs don't drift off.
        int allocating = Allocations.AllocatingSamples(warmUps: 3, run: () =>
        {
            GameFeel.Current!.Shake(3000f);
            // There and back, so the warm-up runs meet every touch the samples meet.
            for (int i = 0; i < 10; i++)
            {
                pointer += i < 5 ? new Vector2(4f, 2f) : new Vector2(-4f, -2f);
                host.Input.PointerMove(pointer);
                host.RunFrame();
                GameSounds.Play(GameSounds.Impact, 0.5f, 1f, 0f);
            }
        });

        // A low count means little if the effects had stopped, so these checks show that the part
        // was still held, the shake still running and the level not cleared after the last sample.
        Assert.NotNull(Data.level!.player!.hand!.Highlight!.Part);
        Assert.True(GameFeel.Current!.IsShaking);
        Assert.False(Data.level.clearLevel);
        Assert.False(hint.IsShown, "the grab ended the hint");
        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }

    [Fact]
    public void FramesOfTheHintAndOfTheResultScreenOverTheCaptureAllocateNothing()
    {
        using var game = new GameSession();
        RenderPipeline.For(game.Host.Engine).Features.Add(new MyRenderPassFeature());
        game.Host.Renderer = new HeadlessRenderer();
        var host = game.Host;
        host.RunFrames(5);
        var hint = Data.level!.ui!.SceneObject.GetComponentInChildren<UiDragHint>()!;
        // The hint has to be on screen here, or the first measurement would cover frames without
        // it.
        Assert.True(hint.IsShown);
        Assert.InRange(Allocations.AllocatingSamples(() => host.RunFrames(10)), 0, Allocations.NoiseSamples);

        game.PressKey(Key.Up);
        host.RunFrames(3);
        Assert.True(game.Scene.Find("Canvas/ClearLevel/Root")!.ActiveSelf);
        Assert.InRange(Allocations.AllocatingSamples(() => host.RunFrames(10)), 0, Allocations.NoiseSamples);
    }
}
