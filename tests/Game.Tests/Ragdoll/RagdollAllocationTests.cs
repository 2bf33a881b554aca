/*
 * Counts how many 30-frame samples allocate while two ragdolls stand, one of them playing a march
 * clip, and tolerates up to Allocations.NoiseSamples of them.
 */
using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.Ragdoll;

[Collection(QuietAllocationCollection.Name)]
public class RagdollAllocationTests
{
    [Fact]
    public void StandingRagdollsStepAndAnimateWithoutAllocating()
    {
        using var world = new RagdollWorld();
        var a = world.Spawn(new Vector3(-1f, 0f, 0f));
        var b = world.Spawn(new Vector3(1f, 0f, 0f));
        b.virtualAnimator!.clip = Ragdrag.Platform.Animation.AnimationClipLibrary.For(world.Host.Engine).Load("Animations/March");
        world.Host.RunFrames(180);

        Assert.InRange(Allocations.AllocatingSamples(() => world.Host.RunFrames(30)), 0, Allocations.NoiseSamples);
        // Had either one fallen, the samples would not have measured standing ragdolls.
        Assert.True(a.standUp && b.standUp);
    }
}
