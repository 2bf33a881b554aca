/*
 * Drops a ragdoll onto a single obstacle and checks which joints break, what is logged and how the
 * broken part behaves afterwards. DropOnto builds the world, attaches an ImpactRecorder to each
 * part, runs the frames and returns a Drop whose world the caller must dispose. Breaks come about
 * in two ways: by the ragdoll's own collision rules, which log a "--------" marker, or by the
 * physics joint giving way, which does not.
 */
namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>
/// Breaking joints with real physics: the ragdoll is dropped 1 m onto one obstacle. A first run
/// measures the hardest impact (mean force over a step) each part takes; the second, identical run
/// sets the break threshold relative to it.
/// </summary>
public class RagdollBreakTests
{
    /// <summary>Keeps the hardest mean impact force its part's collision-enter hooks saw.</summary>
    public sealed class ImpactRecorder : Behaviour
    {
        public float hardest;

        /// <summary>
        /// Impulse divided by the step length gives the mean force: 20 N s over a 0.02 s step is
        /// 1000 N.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision)
            => hardest = MathF.Max(hardest, collision.Impulse.Length() / Time.FixedDeltaTime);
    }

    private sealed record Drop(RagdollWorld World, ActiveRagdoll Ragdoll, bool TouchedGround)
    {
        public float Hardest => Ragdoll.joints.Max(j => j.SceneObject.GetComponent<ImpactRecorder>()!.hardest);
    }

    /// <summary>
    /// The obstacle's name matters, because the ground and break rules depend on it. With
    /// obstacleIsRagdoll it hangs below another ActiveRagdoll, whose parts are spared.
    /// </summary>
    private static Drop DropOnto(string obstacleName, bool obstacleIsRagdoll, Action<ActiveRagdoll> configure, int frames = 90)
    {
        var world = new RagdollWorld(withGround: false);
        var obstacle = world.Scene.CreateObject(obstacleName);
        if (obstacleIsRagdoll)
        {
            var owner = world.Scene.CreateObject("OtherRagdoll");
            owner.AddComponent<ActiveRagdoll>();
            obstacle.Transform.SetParent(owner.Transform);
        }
        // Half the box's 1 m height below zero puts its top face at y = 0.
        obstacle.Transform.Position = new Vector3(0f, -0.5f, 0f);
        obstacle.AddComponent<BoxCollider>().size = new Vector3(6f, 1f, 6f);
        var ragdoll = world.Spawn(new Vector3(0f, 1f, 0f), r =>
        {
            // Added during spawning, before any frame runs, so the first contact is recorded too.
            foreach (var j in r.joints) j.SceneObject.AddComponent<ImpactRecorder>();
            configure(r);
        });
        bool touchedGround = false;
        for (int i = 0; i < frames; i++)
        {
            world.Host.RunFrame();
            // Collected over all frames, since a part may touch and bounce off again.
            touchedGround |= ragdoll.joints.Any(j => j.ground);
        }
        return new Drop(world, ragdoll, touchedGround);
    }

    private static void BreakOnCollision(ActiveRagdoll r, bool on, bool ground, float force)
    {
        r.breakCollision = on;
        r.breakCollisionGround = ground;
        r.breakCollisionForce = force;
    }

    /// <summary>
    /// The 1 and 0.999 rows pin the comparison: a force equal to the threshold spares the joint,
    /// one just above breaks it. "Ground" needs breakGround as well, and "GroundWall" counts as
    /// ground yet never breaks.
    /// </summary>
    [Theory]
    [InlineData("Spikes", false, true, false, 0.5f, true, false)]
    [InlineData("Spikes", false, false, true, 0.5f, false, false)]
    [InlineData("Spikes", false, true, false, 1f, false, false)]
    [InlineData("Spikes", false, true, false, 0.999f, true, false)]
    [InlineData("Ground", false, true, false, 0.5f, false, true)]
    [InlineData("Ground", false, true, true, 0.5f, true, true)]
    [InlineData("GroundWall", false, true, true, 0.5f, false, true)]
    [InlineData("Wall", false, true, true, 0.5f, false, false)]
    [InlineData("Spikes", true, true, true, 0.5f, false, false)]
    public void AHardCollisionBreaksAJoint_UnlessTheRulesSpareIt(string obstacle, bool obstacleIsRagdoll, bool breakCollision, bool breakGround,
        float thresholdOfHardest, bool breaks, bool touchesGround)
    {
        // An infinite threshold keeps the joints whole, so the fall is measured undisturbed.
        var calibration = DropOnto(obstacle, obstacleIsRagdoll, r => BreakOnCollision(r, true, true, float.PositiveInfinity));
        float hardest = calibration.Hardest;
        calibration.World.Dispose();
        Assert.True(hardest > 500f, $"the drop should hit hard (hardest {hardest} N)");

        // Relies on both runs being identical up to the first break; a hardest impact of 2000 N
        // and a factor of 0.5 would set the threshold to 1000 N.
        var drop = DropOnto(obstacle, obstacleIsRagdoll, r => BreakOnCollision(r, breakCollision, breakGround, hardest * thresholdOfHardest));
        using var _ = drop.World;

        Assert.Equal(breaks, drop.Ragdoll.joints.Any(j => j.breaked));
        Assert.Equal(breaks, drop.Ragdoll.killed);
        Assert.Equal(touchesGround, drop.TouchedGround);
        Assert.Equal(breaks, drop.World.Log.Any(l => l.Text == "--------"));
    }

    [Fact]
    public void ABrokenPartLogsItsBreak_TurnsFrictionTo06_AndStopsFollowing()
    {
        var drop = DropOnto("Spikes", false, r => BreakOnCollision(r, true, false, 1000f), frames: 60);
        using var _ = drop.World;
        var broken = drop.Ragdoll.joints.Where(j => j.breaked).ToList();
        Assert.NotEmpty(broken);

        var lines = drop.World.Log.ConvertAll(l => l.Text);
        int at = lines.IndexOf("--------");
        Assert.True(at >= 0);
        // The marker is followed by the broken part's name, then by the name of what it hit.
        Assert.Contains(lines[at + 1], broken.Select(j => j.Name));
        Assert.Equal("Spikes", lines[at + 2]);
        foreach (var part in broken)
        {
            Assert.False(part.HasJoint);
            Assert.Null(part.SceneObject.GetComponent<ConfigurableJoint>());
            foreach (var collider in part.SceneObject.GetComponentsInChildren<Collider>())
                Assert.Equal((0.6f, 0.6f), (collider.material!.staticFriction, collider.material.dynamicFriction));
        }
    }

    [Fact]
    public void WhenThePhysicsBreaksAJointThePartBreaksOff_AndItsOldJointIsNoLongerDriven()
    {
        var drop = DropOnto("Floor", false, r =>
        {
            r.breakJoint = true;
            r.breakJointForce = 2500f;
        }, frames: 1);
        // A single frame leaves the ragdoll still falling, so every joint can be captured intact
        // below.
        using var _ = drop.World;
        // Keeps each part's original joint reachable after the part has let go of it.
        var joints = drop.Ragdoll.joints.ToDictionary(j => j, j => j.joint!);

        Assert.True(drop.World.Host.RunUntil(() => drop.Ragdoll.joints.Any(j => j.breaked), 120), "a 1 m drop should break a 2.5 kN joint");
        var broken = drop.Ragdoll.joints.First(j => j.breaked);
        var oldJoint = joints[broken];
        // Read after the break; if the part still drove its old joint, the target would change
        // during the next 60 frames.
        var lastTarget = oldJoint.targetRotation;
        drop.World.Host.RunFrames(60);

        Assert.True(oldJoint.IsBroken);
        Assert.False(broken.HasJoint);
        Assert.Equal(lastTarget, oldJoint.targetRotation);
        Assert.Equal(0.6f, broken.collider!.material!.dynamicFriction);
        Assert.True(drop.Ragdoll.killed);
        Assert.DoesNotContain(drop.World.Log, l => l.Text == "--------");
    }
}
