/*
 * Changes parts of a spawned ragdoll between frames and checks what the next steps make of it. The
 * theory stops one arm in four ways and expects its joint's targetRotation to freeze, then undoes
 * the two reversible changes and compares the target with the animated pose. The other test writes
 * flags straight onto parts and reads the ragdoll's timers and killed state.
 */
using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>
/// The ragdoll's step keeps what it reads of its parts and surveys them again only when a part
/// changes: each way a part can stop or start following reaches the step at once.
/// </summary>
public class RagdollPartSurveyTests
{
    public static TheoryData<string> Changes => new() { "component disabled", "object deactivated", "joint destroyed by other code", "gone limp" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APartThatStopsFollowingKeepsItsTarget_AndOneThatComesBackFollowsAgain(string change)
    {
        using var world = new RagdollWorld();
        var ragdoll = world.Spawn(Vector3.Zero);
        world.Host.RunFrames(20);
        var arm = RagdollWorld.Joint(ragdoll, HumanoidBone.LeftUpperArm);
        // Held in a local because one case destroys this component, and its last target is still
        // read afterwards.
        var joint = arm.joint!;
        switch (change)
        {
            case "component disabled": arm.Enabled = false; break;
            case "object deactivated": arm.SceneObject.SetActive(false); break;
            case "joint destroyed by other code": SceneObject.Destroy(joint); break;
            case "gone limp": arm.GoLimp(); break;
        }
        // A destroyed component goes at the end of the frame.
        world.Host.RunFrame();
        var frozen = joint.targetRotation;
        world.Host.RunFrames(30);
        Assert.Equal(frozen, joint.targetRotation);

        // The destroyed joint and the limp arm are not brought back, so their cases end with the
        // frozen target.
        if (change is "component disabled" or "object deactivated")
        {
            if (change == "component disabled") arm.Enabled = true;
            else arm.SceneObject.SetActive(true);
            world.Host.RunFrames(2);
            // Read before the frame runs, because the target set in that frame is expected to
            // match this pose.
            var pose = ragdoll.virtualAnimator!.GetBoneLocalRotation(arm.bone);
            world.Host.RunFrame();
            // The order of the factors matters, since quaternion products do not commute, and the
            // comparison has no tolerance.
            Assert.Equal(arm.jointToWorldSpace * Quaternion.Inverse(pose) * arm.startLocalRotation * arm.worldToJointSpace, joint.targetRotation);
        }
    }

    [Fact]
    public void GroundAndBreakFlagsSetBetweenStepsCountAtTheNextStep()
    {
        // With no floor and a start 50 m up, the head has no ground to touch, so the flag holds
        // what the test writes.
        using var world = new RagdollWorld(withGround: false);
        var ragdoll = world.Spawn(new Vector3(0f, 50f, 0f));
        world.Host.RunFrames(5);
        ragdoll.head!.ground = true;
        world.Host.RunFrame();
        Assert.True(ragdoll.groundTime > 0f && ragdoll.airTime == 0f, "the ground flag was missed");
        ragdoll.head.ground = false;
        world.Host.RunFrame();
        Assert.True(ragdoll.airTime > 0f && ragdoll.groundTime == 0f, "the ground flag stayed");
        RagdollWorld.Joint(ragdoll, HumanoidBone.RightLowerArm).breaked = true;
        world.Host.RunFrame();
        Assert.True(ragdoll.killed);
    }
}
