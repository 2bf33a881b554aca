/*
 * Runs a ragdoll for a counted number of frames, 60 to the second, and compares its timers, forces
 * and flags with the expected state. Floating builds the world and the ragdoll; its configure
 * callback runs before StartLevel, so settings that initialization reads belong there, while
 * ground and break flags are set on the returned ragdoll. The frames then advance the timers,
 * which decide between standing and fallen and scale the lift. The last two tests run no frames
 * and read what StartLevel prepared.
 */
using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>
/// The ragdoll's standing state, lift and kill rule, step by step. The world has no floor, so no
/// collision touches the ground flags: the tests set them (and the break flags) by hand.
/// </summary>
public class RagdollStateTests
{
    /// <summary>
    /// Returns the world along with the ragdoll because the caller has to dispose it; the tests do
    /// so through a using variable.
    /// </summary>
    private static (RagdollWorld World, ActiveRagdoll Ragdoll) Floating(Action<ActiveRagdoll>? configure = null)
    {
        var world = new RagdollWorld(withGround: false);
        return (world, world.Spawn(new Vector3(0f, 50f, 0f), configure));
    }

    /// <summary>
    /// One foot's flag is enough for the whole ragdoll to count as grounded. It keeps its value
    /// over the following frames until a test changes it.
    /// </summary>
    private static void SetGround(ActiveRagdoll ragdoll, bool touching) => ragdoll.leftFoot!.ground = touching;

    /// <summary>
    /// 59 steps are 0.98 s and must not switch; 62 steps are 1.03 s and must. Exactly 60 is
    /// avoided, as it sits on the limit. The 300-step rows show that staying in the matching
    /// condition changes nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, 59, true)]
    [InlineData(true, false, 62, false)]
    [InlineData(false, true, 59, false)]
    [InlineData(false, true, 62, true)]
    [InlineData(true, true, 300, true)]
    [InlineData(false, false, 300, false)]
    public void ItSwitchesOnlyAfterMoreThanOneSecondInTheOtherCondition(bool standing, bool onGround, int steps, bool standingAfter)
    {
        var (world, ragdoll) = Floating(r => r.standUp = standing);
        using var _ = world;
        SetGround(ragdoll, onGround);

        world.Host.RunFrames(steps);

        Assert.Equal(standingAfter, ragdoll.standUp);
        // Less than 0.05 s means fewer than three steps have been counted since the switch.
        // Without a switch the timer has run on, to 0.98 s or 5 s, so the check is skipped.
        if (standing != standingAfter) Assert.True(ragdoll.groundTime + ragdoll.airTime < 0.05f, "the timers restart at the switch");
    }

    [Fact]
    public void AMomentOfContactRestartsTheAirTimer()
    {
        var (world, ragdoll) = Floating();
        using var _ = world;
        world.Host.RunFrames(40);
        SetGround(ragdoll, true);
        world.Host.RunFrame();
        SetGround(ragdoll, false);
        world.Host.RunFrames(40);

        // The two airborne stretches add up to 80 steps, or 1.33 s, which would have made it fall
        // had the single grounded step not restarted the timer.
        Assert.True(ragdoll.standUp);
        Assert.Equal(40f / 60f, ragdoll.airTime, 3);
    }

    /// <summary>
    /// Killed means that at least killedCount joints are broken, but one broken joint already ends
    /// the lift. The row with 2 broken of 3 shows the state between: alive, yet without lift.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, true)]
    [InlineData(1, 1, true, false)]
    [InlineData(3, 2, false, false)]
    [InlineData(3, 3, true, false)]
    [InlineData(3, 0, false, true)]
    public void KillRule_BrokenJointsAgainstKilledCount(int killedCount, int broken, bool killed, bool lifted)
    {
        var (world, ragdoll) = Floating(r => r.killedCount = killedCount);
        using var _ = world;
        SetGround(ragdoll, true);
        // Take picks from these three joints in the order of the ragdoll's array, so broken can be
        // at most 3.
        foreach (var joint in ragdoll.joints.Where(j => j.bone is HumanoidBone.LeftUpperArm or HumanoidBone.RightUpperArm or HumanoidBone.Spine).Take(broken))
            joint.breaked = true;

        world.Host.RunFrames(30);

        Assert.Equal(killed, ragdoll.killed);
        Assert.InRange(ragdoll.groundTime, 0.4f, 0.6f);
        // Lift grows with contact time: after 30 frames, about 0.5 s, the head gets half of
        // headForce. The foot has a further factor of 0.5 and so gets a quarter of footForce.
        Assert.Equal(lifted ? ragdoll.groundTime * ragdoll.headForce : 0f, ragdoll.head!.constantForce!.force.Y, 2);
        Assert.Equal(lifted ? ragdoll.groundTime * ragdoll.footForce * 0.5f : 0f, ragdoll.rightFoot!.constantForce!.force.Y, 2);
        // Death through broken joints leaves standUp set, unlike the forced death tested below.
        Assert.True(ragdoll.standUp);
    }

    [Fact]
    public void KilledStaysKilled_EvenWhenTheBrokenFlagsWereCleared()
    {
        var (world, ragdoll) = Floating();
        using var _ = world;
        ragdoll.head!.breaked = true;
        Assert.True(world.Host.RunUntil(() => ragdoll.killed, 5));
        // The kill rule no longer holds once the flag is cleared, so killed must be remembered and
        // not worked out anew.
        ragdoll.head.breaked = false;
        world.Host.RunFrames(5);
        Assert.True(ragdoll.killed);
    }

    [Fact]
    public void ForcedDeathKillsInTheNextStep_DropsEveryJointAndMakesEveryPartSlippery()
    {
        var (world, ragdoll) = Floating();
        using var _ = world;
        SetGround(ragdoll, true);
        world.Host.RunFrames(30);
        // Copied before the kill, because afterwards the parts no longer hold their joints.
        var oldJoints = ragdoll.joints.Select(j => j.joint!).ToArray();

        // A one-time request: the next step acts on it and clears it.
        ragdoll.justRunBreak = true;
        world.Host.RunFrame();
        var followed = oldJoints.Select(j => j.targetRotation).ToArray();

        Assert.True(ragdoll.killed);
        Assert.False(ragdoll.justRunBreak);
        Assert.False(ragdoll.standUp);
        Assert.All(ragdoll.joints, j =>
        {
            Assert.False(j.HasJoint);
            // The joints are dropped without being marked as broken, so this death does not show
            // up in the broken count.
            Assert.False(j.breaked);
            Assert.Equal((0.6f, 0.6f), (j.collider!.material!.staticFriction, j.collider.material.dynamicFriction));
        });
        Assert.Equal(Vector3.Zero, ragdoll.head!.constantForce!.force);
        Assert.All(oldJoints, j => Assert.True(j.IsDestroyed));

        // The joints are gone, so nothing follows the clip any more.
        world.Host.RunFrames(30);
        Assert.Equal(followed, oldJoints.Select(j => j.targetRotation));
    }

    [Fact]
    public void InitializePreparesEveryJoint()
    {
        var (world, ragdoll) = Floating();
        using var _ = world;
        foreach (var j in ragdoll.joints)
        {
            var joint = j.joint!;
            bool isHips = j.bone == HumanoidBone.Hips;
            bool isFoot = j.bone is HumanoidBone.LeftFoot or HumanoidBone.RightFoot;
            // Every part except the hips carries a PlayerHandTarget; the comparison is true for
            // the hips because the component is missing there.
            Assert.Equal(isHips, j.SceneObject.GetComponent<PlayerHandTarget>() is null);
            Assert.Equal(ConfigurableJointMotion.Locked, joint.zMotion);
            Assert.Equal(isHips ? 40f : ragdoll.force, joint.slerpDrive.maximumForce);
            Assert.Equal((ragdoll.spring, ragdoll.damper), (joint.slerpDrive.positionSpring, joint.slerpDrive.positionDamper));
            Assert.Equal(isFoot ? ragdoll.footStaticFriction : ragdoll.staticFriction, j.collider!.material!.staticFriction);
            Assert.Equal(PhysicsMaterialCombine.Minimum, j.collider.material.frictionCombine);
            Assert.Equal(JointProjectionMode.PositionAndRotation, joint.projectionMode);
            bool upright = j.bone is HumanoidBone.Spine or HumanoidBone.Chest or HumanoidBone.Head;
            // The hips turn freely, the spine, chest and head are locked around Y and Z, and the
            // remaining parts take the ragdoll's jointMotion.
            var expected = isHips ? ConfigurableJointMotion.Free : upright ? ConfigurableJointMotion.Locked : ragdoll.jointMotion;
            Assert.Equal((expected, expected), (joint.angularYMotion, joint.angularZMotion));
        }
        Assert.Equal(-50f, RagdollWorld.Joint(ragdoll, HumanoidBone.Spine).joint!.lowAngularXLimit.limit);
        Assert.Equal((HumanoidBone.Hips, HumanoidBone.Head, HumanoidBone.LeftFoot, HumanoidBone.RightFoot),
            (ragdoll.hips!.bone, ragdoll.head!.bone, ragdoll.leftFoot!.bone, ragdoll.rightFoot!.bone));
    }

    /// <summary>
    /// The ragdoll's collision threshold replaces a joint's own 123 only while breakCollision is
    /// on. The ground setting and the joint break force arrive in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 800f, 800f)]
    [InlineData(false, 800f, 123f)]
    public void TheCollisionBreakSettingsReachTheJoints_AnOwnThresholdStaysWhenBreakingIsOff(bool breakCollision, float ragdollForce, float expected)
    {
        var (world, ragdoll) = Floating(r =>
        {
            r.breakCollision = breakCollision;
            r.breakCollisionForce = ragdollForce;
            r.breakCollisionGround = true;
            r.breakJoint = true;
            r.breakJointForce = 5000f;
            foreach (var j in r.joints) j.breakCollisionForce = 123f;
        });
        using var _ = world;
        Assert.All(ragdoll.joints, j =>
        {
            Assert.Equal((breakCollision, true, expected), (j.breakCollision, j.breakCollisionGround, j.breakCollisionForce));
            Assert.Equal(5000f, j.joint!.breakForce);
        });
    }
}
