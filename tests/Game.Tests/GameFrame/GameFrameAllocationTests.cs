using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.GameFrame;

[Collection(QuietAllocationCollection.Name)]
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

        // There and back in every run: the warm-up runs meet every touch the samples meet, so what the
        // solver allocates for a first touch stays out of the samples and anything else shows.
        int allocating = Allocations.AllocatingSamples(warmUps: 3, run: () =>
        {
            for (int i = 0; i < 10; i++)
            {
                pointer += i < 5 ? new Vector2(4f, 2f) : new Vector2(-4f, -2f);
                host.Input.PointerMove(pointer);
                host.RunFrame();
            }
        });

        Assert.NotNull(Data.level!.player!.hand!.target);
        Assert.False(Data.level.clearLevel);
        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }
}
