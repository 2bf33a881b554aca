using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>The shipped ragdoll on flat ground, with real physics: it stands, follows its clip, falls when knocked over and gets up again.</summary>
public class RagdollStandingTests
{
    /// <summary>The head's pivot (the neck) stands at 1.46 m; below this the figure is no longer upright.</summary>
    private const float UprightHeadHeight = 1.35f;

    private static float AngleBetween(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Rotations.Rad2Deg;

    [Fact]
    public void ItStandsForTenSeconds_FollowingTheIdleClip()
    {
        using var world = new RagdollWorld();
        var ragdoll = world.Spawn(new Vector3(1f, 0f, 0f));
        var hipsStart = ragdoll.hips!.Transform.Position;
        var spine = RagdollWorld.Joint(ragdoll, HumanoidBone.Spine);
        var foot = RagdollWorld.Joint(ragdoll, HumanoidBone.LeftFoot);
        float lowestHead = float.MaxValue, worstFollow = 0f, farthestHips = 0f;

        for (int frame = 0; frame < 600; frame++)
        {
            world.Host.RunFrame();
            lowestHead = MathF.Min(lowestHead, RagdollWorld.HeadHeight(ragdoll));
            farthestHips = MathF.Max(farthestHips, Vector3.Distance(hipsStart, ragdoll.hips.Transform.Position));
            if (frame > 60) worstFollow = MathF.Max(worstFollow, AngleBetween(ragdoll.virtualAnimator!.GetBoneLocalRotation(HumanoidBone.Spine), spine.Transform.LocalRotation));
            // The feet have no curve in the idle clip: their virtual bones keep the rest pose, so their target stays the identity.
            Assert.Equal(Quaternion.Identity, foot.joint!.targetRotation);
        }

        Assert.True(lowestHead > UprightHeadHeight, $"the head sank to {lowestHead:F3} m");
        Assert.True(farthestHips < 0.05f, $"the hips wandered {farthestHips:F3} m");
        Assert.True(worstFollow < 3f, $"the spine trailed its virtual bone by {worstFollow:F1}°");
        Assert.NotEqual(Quaternion.Identity, spine.joint!.targetRotation);
        Assert.True(ragdoll.standUp);
        Assert.False(ragdoll.killed);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_parts_follow_the_animated_pose_while_the_animated_copy_s_bones_are_left_unwritten()
    {
        using var world = new RagdollWorld();
        var ragdoll = world.Spawn(Vector3.Zero);
        var spine = RagdollWorld.Joint(ragdoll, HumanoidBone.Spine);
        var restOfBone = spine.target!.LocalRotation;
        world.Host.RunFrames(45);

        // The frame's physics step runs before the animator's frame hook: it follows the pose of the frame before.
        var pose = ragdoll.virtualAnimator!.GetBoneLocalRotation(HumanoidBone.Spine);
        world.Host.RunFrame();
        Assert.True(AngleBetween(pose, restOfBone) > 0.1f, "the idle clip should have turned the spine's bone by now");
        Assert.Equal(restOfBone, spine.target.LocalRotation);
        var expected = spine.jointToWorldSpace * Quaternion.Inverse(pose) * spine.startLocalRotation * spine.worldToJointSpace;
        Assert.Equal(expected, spine.joint!.targetRotation);
    }

    // The real body's animator only maps its bones (the authoring step and the mannequin read it); kept
    // off, it costs no frame hook, and the figure is still skinned from it.
    [Fact]
    public void The_real_body_s_animator_maps_the_skin_without_taking_frame_hooks()
    {
        using var world = new RagdollWorld();
        var ragdoll = world.Spawn(Vector3.Zero);
        world.Host.RunFrames(2);

        var mapping = ragdoll.realBody!.GetComponent<Animator>()!;
        var skin = ragdoll.realBody.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.False(mapping.IsActiveAndEnabled);
        Assert.True(mapping.IsHuman);
        Assert.NotNull(skin.sharedMesh);
        Assert.Same(mapping.GetBoneTransform(HumanoidBone.Hips), skin.rootBone);
        Assert.True(ragdoll.virtualAnimator!.IsActiveAndEnabled);
        Assert.Empty(world.Errors());
    }

    // Copies playing one pose in step share the worked-out targets; every part must still get exactly
    // the target of its own pose, whether its neighbour is in step, ahead, on another clip, of another
    // rest pose or gone limp.
    [Fact]
    public void Every_part_of_a_crowd_gets_the_target_of_its_own_pose_in_step_or_not()
    {
        using var world = new RagdollWorld();
        var inStep = new[] { world.Spawn(new Vector3(-2f, 0f, 0f)), world.Spawn(new Vector3(0f, 0f, 0f)) };
        var ahead = world.Spawn(new Vector3(2f, 0f, 0f), r => r.virtualAnimator!.startTime = 0.4f);
        var marching = world.Spawn(new Vector3(4f, 0f, 0f), r => r.virtualAnimator!.clip = AnimationClipLibrary.For(world.Host.Engine).Load("Animations/March"));
        var limp = world.Spawn(new Vector3(6f, 0f, 0f));
        // The same pose, but a spine of another rest pose: its target differs from its neighbours'.
        var leaning = world.Spawn(new Vector3(8f, 0f, 0f));
        RagdollWorld.Joint(leaning, HumanoidBone.Spine).startLocalRotation = Rotations.FromEuler(0f, 0f, 5f);
        world.Host.RunFrames(30);
        RagdollWorld.Joint(limp, HumanoidBone.Chest).GoLimp();
        var limpChest = RagdollWorld.Joint(limp, HumanoidBone.Chest).joint!.targetRotation;

        var crowd = new[] { inStep[0], inStep[1], ahead, marching, limp, leaning };
        var expected = new List<Quaternion>();
        for (int frame = 0; frame < 20; frame++)
        {
            // The physics step runs before the animators' frame hooks: it follows the pose of the frame before.
            expected.Clear();
            foreach (var ragdoll in crowd)
                foreach (var part in ragdoll.joints)
                {
                    var pose = ragdoll.virtualAnimator!.GetBoneLocalRotation(part.bone);
                    expected.Add(part.jointToWorldSpace * Quaternion.Inverse(pose) * part.startLocalRotation * part.worldToJointSpace);
                }
            world.Host.RunFrame();
            int next = 0;
            foreach (var ragdoll in crowd)
                foreach (var part in ragdoll.joints)
                    if (part.limp) next++;
                    else Assert.Equal(expected[next++], part.joint!.targetRotation);
        }
        Assert.NotEqual(inStep[0].virtualAnimator!.ClipTime, ahead.virtualAnimator!.ClipTime);
        Assert.Equal(limpChest, RagdollWorld.Joint(limp, HumanoidBone.Chest).joint!.targetRotation);
    }

    [Fact]
    public void ThrownIntoTheAirItFalls_ThenMoreThanASecondAfterLandingItStandsAndGetsUp()
    {
        using var world = new RagdollWorld();
        var ragdoll = world.Spawn(Vector3.Zero);
        world.Host.RunFrames(60);
        RagdollWorld.Joint(ragdoll, HumanoidBone.Chest).rigidbody!.AddForce(new Vector3(100f, 550f, 0f), ForceMode.Impulse);
        var headLift = ragdoll.head!.constantForce!;

        // In the air: standing until more than a second has passed without ground, no lift from the first airborne step.
        Assert.True(world.Host.RunUntil(() => ragdoll.airTime > 0f, 30));
        Assert.Equal(Vector3.Zero, headLift.force);
        Assert.True(world.Host.RunUntil(() => !ragdoll.standUp, 90));
        Assert.InRange(ragdoll.airTime, 0f, 0.001f);

        // Down on the ground: still fallen (no lift) until contact has lasted more than a second.
        Assert.True(world.Host.RunUntil(() => ragdoll.groundTime > 0f, 120));
        int landed = Time.FrameCount;
        Assert.True(world.Host.RunUntil(() => ragdoll.standUp, 200));
        Assert.True(Time.FrameCount - landed >= 60, "stood up before a second of contact");

        // Standing again: the lift grows from 0 with the contact time and is full after a second.
        float lastLift = -1f;
        while (ragdoll.groundTime < 1f && ragdoll.standUp)
        {
            Assert.Equal(Math.Clamp(ragdoll.groundTime, 0f, 1f) * ragdoll.headForce, headLift.force.Y, 3);
            Assert.True(headLift.force.Y >= lastLift || ragdoll.groundTime < 0.05f, "the lift fell back while the contact lasted");
            lastLift = headLift.force.Y;
            world.Host.RunFrame();
        }

        // On its feet again within 6 s of landing, and staying there.
        Assert.True(world.Host.RunUntil(() => RagdollWorld.HeadHeight(ragdoll) > UprightHeadHeight, 360), $"head at {RagdollWorld.HeadHeight(ragdoll):F2} m");
        world.Host.RunSeconds(3f);
        Assert.True(RagdollWorld.HeadHeight(ragdoll) > UprightHeadHeight);
        Assert.Empty(world.Errors());
    }

    [Theory]
    [InlineData(120f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(0f, 250f)]
    public void KnockedOverByAPushToTheChestItFallsAndIsBackOnItsFeetWithinFiveSeconds(float pushX, float pushZ)
    {
        using var world = new RagdollWorld();
        var ragdoll = world.Spawn(Vector3.Zero);
        world.Host.RunFrames(60);
        RagdollWorld.Joint(ragdoll, HumanoidBone.Chest).rigidbody!.AddForce(new Vector3(pushX, 0f, pushZ), ForceMode.Impulse);

        Assert.True(world.Host.RunUntil(() => RagdollWorld.HeadHeight(ragdoll) < 0.6f, 120), "the push did not knock it over");
        Assert.True(world.Host.RunUntil(() => RagdollWorld.HeadHeight(ragdoll) > UprightHeadHeight, 300), "it did not get up");
        Assert.False(ragdoll.killed);
    }
}
