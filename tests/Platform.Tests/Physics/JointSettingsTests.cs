/*
 * Checks that joint settings hold when they change after the joint was made, and that springs and
 * drives settle where their numbers say. Each test builds a part or ball in its own headless
 * scene, lets it run, often changes a setting between steps, then reads the pose once motion has
 * died down. Joints without a connected body hold to the world.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

public sealed class JointSettingsTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// A turn of θ about x has q.X = sin(θ/2) and q.W = cos(θ/2), so 30° gives 0.259 and 0.966, and
    /// twice the arctangent returns 30. It is the true angle only while the part turns about x
    /// alone.
    /// </summary>
    private static float AngleAboutX(SceneObject part)
    {
        var q = part.Transform.Rotation;
        return 2f * MathF.Atan2(q.X, q.W) * Rotations.Rad2Deg;
    }

    [Theory]
    [InlineData(false)]
    // A drive's aim written after the motions in the same frame must not hide them.
    [InlineData(true)]
    public void MotionsChangedAfterTheJointWasMadeKeepItsRestPose(bool driveWrittenAfter)
    {
        var part = s.HangingCapsule("Part", new Vector3(0, 2, 0), 0.1f, 0.8f, 2f);
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        var pusher = part.AddComponent<Pusher>();
        pusher.Torque = new Vector3(10f, 0, 0);
        s.RunSeconds(0.4f);
        // The part must first have swung well away, or its return to 0° would prove nothing.
        Assert.True(AngleAboutX(part) > 20f, $"only {AngleAboutX(part)}°");

        // Locked now: the part goes back to the pose the joint was made in, not where it is.
        pusher.Torque = Vector3.Zero;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        // No drive strength is set, so this 5° aim must not move the part: the same ±1° band
        // applies in both cases.
        if (driveWrittenAfter) joint.targetRotation = Rotations.AngleAxis(5f, Vector3.UnitX);
        s.RunSeconds(1f);
        Assert.InRange(AngleAboutX(part), -1f, 1f);
        Assert.True(Vector3.Distance(part.Transform.Position, new Vector3(0, 2, 0)) < 0.01f);
    }

    [Fact]
    public void ADriveSwitchedOnLaterTurnsThePart()
    {
        var part = s.HangingCapsule("Part", new Vector3(0, 2, 0), 0.1f, 0.8f, 2f);
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.rotationDriveMode = RotationDriveMode.Slerp;
        joint.targetRotation = Rotations.AngleAxis(-30f, Vector3.UnitX);
        // An aim without a drive strength must turn nothing.
        s.RunSeconds(0.5f);
        Assert.InRange(AngleAboutX(part), -0.5f, 0.5f);

        joint.slerpDrive = new JointDrive(1000f, 100f);
        s.RunSeconds(1f);
        // The part turns opposite to the sign of targetRotation: an aim of -30° ends near +30°.
        // The band reaches further below 30° because gravity pulls the part back towards hanging.
        Assert.InRange(AngleAboutX(part), 29f, 30.5f);
    }

    [Fact]
    public void AJointWithoutABodyOnItsObjectSaysWhatToFixOnce()
    {
        var obj = s.Object("Loose", Vector3.Zero);
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<ConfigurableJoint>();
        // Several steps run so that an error repeated in each one would fail Assert.Single.
        s.RunSteps(3);
        var line = Assert.Single(s.Log, l => l.Level == LogLevel.Error);
        Assert.Contains("'Loose' has no Rigidbody", line.Text);
    }

    [Fact]
    public void ASpringJointPullsItsBodyBackIntoRange()
    {
        var ball = s.Sphere("Ball", new Vector3(0, 5, 0), 0.2f, 1f);
        var spring = ball.AddComponent<SpringJoint>();
        spring.spring = 200f;
        spring.damper = 10f;
        spring.maxDistance = 1f;
        s.RunSeconds(3f);
        // Hangs 1 m plus the stretch m·g/k = 0.05 m below the anchor.
        Assert.InRange(ball.Transform.Position.Y, 5f - 1.05f - 0.01f, 5f - 1.05f + 0.01f);
        // At rest the spring carries just the ball's weight, 1 kg · 9.81 = 9.81 N.
        Assert.InRange(spring.CurrentForce, 9.5f, 10.1f);
    }

    [Fact]
    public void AZeroLengthSpringJointPullsTheAnchorsTogether()
    {
        var anchor = s.Sphere("Anchor", new Vector3(0, 5, 0), 0.1f, 1f);
        // A kinematic anchor is not pulled by the spring, so the ball has to cover the whole 0.5
        // m.
        anchor.GetComponent<Rigidbody>()!.isKinematic = true;
        var ball = s.Sphere("Ball", new Vector3(0.5f, 5, 0), 0.1f, 1f);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var spring = ball.AddComponent<SpringJoint>();
        spring.connectedBody = anchor.GetComponent<Rigidbody>();
        spring.autoConfigureConnectedAnchor = false;
        spring.spring = 100f;
        // For 1 kg on a spring of 100 this is critical damping, 2·√(100·1) = 20, so the ball
        // closes in without swinging past.
        spring.damper = 20f;
        s.RunSeconds(2f);
        // The spheres end up overlapping; a contact between them would keep their centres 0.2 m
        // apart.
        Assert.True(Vector3.Distance(ball.Transform.Position, anchor.Transform.Position) < 0.01f, $"ball at {ball.Transform.Position}");
    }
}
