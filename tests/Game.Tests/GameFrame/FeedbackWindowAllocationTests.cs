using Ragdrag.Platform.Diagnostics;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The feedback's frames drawn in the window allocate nothing: the hold outline, the blob shadows, the frosted pane's blur and the afterimage fading over the next level.</summary>
[Collection(WindowCollection.Name)]
public sealed class FeedbackWindowAllocationTests(WindowSession session)
{
    [WindowFact]
    public void HeldResultAndFadeFramesAllocateNothingOnceWarm()
    {
        var (held, result, fading) = session.Run(window =>
        {
            using var game = new GameWindow(window, level: 1);
            game.Run(5);
            var camera = Data.game!.mainCamera!;
            var p = camera.WorldToScreenPoint(Data.level!.Transform.Find("Crate")!.Position);
            game.Input.PointerDown(new Vector2(p.X, p.Y));
            game.Run(10);
            Assert.NotNull(Data.level!.player!.hand!.Highlight!.Part);
            int held = Allocations.AllocatingSamples(() => game.Run(5));
            game.Input.PointerUp(new Vector2(p.X, p.Y));

            game.Press(Key.Up);
            game.Run(5);
            var screen = game.Engine.Scene.Find("Canvas/ClearLevel")!.GetComponent<UiClearLevel>()!.Screen;
            int result = Allocations.AllocatingSamples(() => game.Run(5));
            while (!screen.IsFadingOut) game.Run(1);
            // The fade's frames, each sample taken while it still runs.
            int fading = Allocations.AllocatingSamples(warmUps: 1, samples: 3, run: () => game.Run(2));
            Assert.True(screen.IsFadingOut);
            return (held, result, fading);
        });
        Assert.InRange(held, 0, Allocations.NoiseSamples);
        Assert.InRange(result, 0, Allocations.NoiseSamples);
        Assert.InRange(fading, 0, Allocations.NoiseSamples);
    }
}
