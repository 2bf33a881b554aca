using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.GameFrame;

public class GameFrameAllocationTests
{
    [Fact]
    public void FramesOfPlayWithAHeldDragAllocateNothing()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrames(2);
        var camera = Data.game!.mainCamera!;
        var crate = Data.level!.Transform.Find("Crate")!.Position;
        var p = camera.WorldToScreenPoint(crate);
        var pointer = new Vector2(p.X, p.Y);
        host.Input.PointerDown(pointer);
        host.RunFrames(10);

        // The solver allocates now and then when two bodies first touch; one of six samples of ten
        // frames misses such a moment, while code that allocates every frame shows in all of them.
        long allocated = Allocations.Measure(samples: 6, run: () =>
        {
            for (int i = 0; i < 10; i++)
            {
                pointer += new Vector2(2f, 1f);
                host.Input.PointerMove(pointer);
                host.RunFrame();
            }
        });

        Assert.NotNull(Data.level!.player!.hand!.target);
        Assert.False(Data.level.clearLevel);
        Assert.Equal(0, allocated);
    }
}
