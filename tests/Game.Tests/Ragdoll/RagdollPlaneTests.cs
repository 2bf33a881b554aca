/*
 * Pushes simulated ragdolls off the play plane or into each other and checks what the physics
 * leaves behind. RagdollWorld supplies the headless scene, and frames run when a test asks for
 * them. The two plane tests need PlayersStep after spawning, because its behaviour is what calls
 * ManualUpdate each frame. The collision test leaves that step out and instead hangs a recorder on
 * each part of one ragdoll, then sorts the recorded colliders by owner.
 */
namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>The player's ragdolls are kept on the play plane z = 0 by their frame step; their own parts do not collide with each other.</summary>
public class RagdollPlaneTests
{
    /// <summary>Runs the ragdoll's frame step every frame, as the player does for its own ragdolls.</summary>
    public sealed class PlayerFrameStep : Behaviour
    {
        public ActiveRagdoll? ragdoll;

        protected override void OnFrame() => ragdoll!.ManualUpdate();
    }

    /// <summary>Notes every collider its part started touching.</summary>
    public sealed class ContactRecorder : Behaviour
    {
        public readonly List<Collider> touched = new();

        protected override void OnCollisionEnter(Collision collision) => touched.Add(collision.Collider);
    }

    /// <summary>
    /// The ragdoll is assigned straight after the component is added, before another frame runs, so
    /// OnFrame can rely on it being set.
    /// </summary>
    private static void PlayersStep(RagdollWorld world, ActiveRagdoll ragdoll)
        => world.Scene.CreateObject("Player").AddComponent<PlayerFrameStep>().ragdoll = ragdoll;

    [Fact]
    public void EveryFrameTheHipsAndABrokenOffFootAreBackOnThePlane_AnAttachedFootIsNot()
    {
        using var world = new RagdollWorld();
        var ragdoll = world.Spawn(Vector3.Zero);
        PlayersStep(world, ragdoll);
        world.Host.RunFrames(30);
        // With a break force of zero the joint gives way under the first load, so five frames are
        // enough.
        ragdoll.leftFoot!.joint!.breakForce = 0f;
        Assert.True(world.Host.RunUntil(() => ragdoll.leftFoot.breaked, 5));

        var chest = ragdoll.joints.First(j => j.bone == Ragdrag.Platform.Animation.HumanoidBone.Chest).rigidbody!;
        chest.AddForce(new Vector3(0f, 0f, 150f), ForceMode.Impulse);
        // Both feet get the same impulse, so a difference in their distance from the plane comes
        // from one being attached and the other not.
        ragdoll.leftFoot.rigidbody!.AddForce(new Vector3(0f, 1f, 4f), ForceMode.Impulse);
        ragdoll.rightFoot!.rigidbody!.AddForce(new Vector3(0f, 1f, 4f), ForceMode.Impulse);
        float attachedFootOffPlane = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            world.Host.RunFrame();
            Assert.Equal(0f, ragdoll.hips!.Transform.Position.Z, ActiveRagdoll.PlaneTolerance);
            Assert.Equal(0f, ragdoll.leftFoot.Transform.Position.Z, ActiveRagdoll.PlaneTolerance);
            // Keeps the largest distance seen, since the attached foot has to leave the plane just
            // once in the 120 frames.
            attachedFootOffPlane = MathF.Max(attachedFootOffPlane, MathF.Abs(ragdoll.rightFoot.Transform.Position.Z));
        }
        Assert.True(attachedFootOffPlane > 0.02f, $"the attached foot stayed within {attachedFootOffPlane:F3} m of the plane");
    }

    [Fact]
    public void KeepingAStandingRagdollOnThePlaneNeverCostsItsGroundContact()
    {
        using var world = new RagdollWorld();
        var ragdoll = world.Spawn(Vector3.Zero);
        PlayersStep(world, ragdoll);
        float last = 0f;
        for (int frame = 0; frame < 900; frame++)
        {
            world.Host.RunFrame();
            // groundTime restarts when contact is lost, so a single drop below the last value
            // reveals a gap. The 900 frames cover 15 s.
            Assert.True(ragdoll.groundTime >= last, $"the ground contact was lost in frame {frame}");
            last = ragdoll.groundTime;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithIgnoreColliderTheOwnPartsNeverTouch_PartsOfTwoRagdollsDo(bool ignoreCollider)
    {
        using var world = new RagdollWorld();
        var a = world.Spawn(Vector3.Zero, r => r.ignoreCollider = ignoreCollider);
        var b = world.Spawn(new Vector3(0.35f, 0f, 0f));
        // ToList adds the recorders now; a lazy query would add them when the results are read,
        // after the collisions.
        var recorders = a.joints.Select(j => j.SceneObject.AddComponent<ContactRecorder>()).ToList();

        // Knocked over onto the other one, its limbs fold against its own body.
        world.Host.RunFrames(30);
        a.joints.First(j => j.bone == Ragdrag.Platform.Animation.HumanoidBone.Chest).rigidbody!.AddForce(new Vector3(150f, 0f, 40f), ForceMode.Impulse);
        world.Host.RunFrames(120);

        var own = a.joints.Select(j => j.collider!).ToHashSet();
        var others = b.joints.Select(j => j.collider!).ToHashSet();
        var touched = recorders.SelectMany(r => r.touched).ToList();
        // Required in both cases, which also proves that the recorders work when no own contact is
        // expected.
        Assert.Contains(touched, others.Contains);
        Assert.Equal(!ignoreCollider, touched.Any(own.Contains));
        foreach (var x in own)
        {
            // A collider paired with itself is not reported as ignored, hence the x != y.
            Assert.All(own, y => Assert.Equal(ignoreCollider && x != y, Physics.GetIgnoreCollision(x, y)));
            Assert.All(others, y => Assert.False(Physics.GetIgnoreCollision(x, y)));
        }
    }
}
