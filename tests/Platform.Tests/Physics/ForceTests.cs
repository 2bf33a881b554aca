/*
 * Checks what forces, torques, drag, gravity and axis locks do to a body's motion. xUnit makes a
 * new instance for each case, so each runs in its own headless scene, disposed afterwards. Tests
 * mostly step once so the body is built, push it, step again and compare velocity or position with
 * a hand-worked figure. Those figures rest on a step of 1/60 s.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

public sealed class ForceTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Gravity and angular drag are off so that only the push under test changes the velocities.
    /// The expected spins depend on the 0.5 m radius, and the off-centre test also on the centre at
    /// (0, 5, 0).
    /// </summary>
    private Rigidbody FloatingBall(float mass)
    {
        var body = s.Sphere("Ball", new Vector3(0, 5, 0), 0.5f, mass).GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.angularDrag = 0f;
        return body;
    }

    /// <summary>
    /// For 10 along x on 2 kg: Force gives 10/2/60 ≈ 0.083 m/s, Acceleration leaves out the mass
    /// for 0.167, Impulse leaves out the step time for 5, and VelocityChange leaves out both for
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f / 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 10f / 60f)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void EachForceModeChangesVelocityInTheStepItWasAddedFor(ForceMode mode, float expected)
    {
        var body = FloatingBall(2f);
        s.RunSteps(1);
        body.AddForce(new Vector3(10f, 0, 0), mode);
        s.RunSteps(1);
        Assert.InRange(body.Velocity.X, expected * 0.999f, expected * 1.001f);
        // A step without a new push must leave the velocity alone; a Force applied again would
        // double 0.083 to 0.167.
        s.RunSteps(1);
        Assert.InRange(body.Velocity.X, expected * 0.999f, expected * 1.001f);
    }

    [Fact]
    public void TorqueImpulseSpinsBySolidSphereInertia()
    {
        var body = FloatingBall(2f);
        s.RunSteps(1);
        // An impulse of 1 over an inertia of 0.2 gives 5 rad/s.
        body.AddTorque(new Vector3(0, 1f, 0), ForceMode.Impulse);
        s.RunSteps(1);
        // I = 2/5 m r² = 0.2 kg·m².
        Assert.InRange(body.AngularVelocity.Y, 4.95f, 5.05f);
    }

    [Fact]
    public void AForceOffTheCentreAlsoTurns()
    {
        var body = FloatingBall(2f);
        s.RunSteps(1);
        // The point lies 0.5 m along +x from the centre, so the turning impulse is (0.5, 0, 0) ×
        // (0, 0, 1) = (0, -0.5, 0), and -0.5 / 0.2 = -2.5 rad/s. The linear part is still 1/2 =
        // 0.5 m/s.
        body.AddForceAtPosition(new Vector3(0, 0, 1f), new Vector3(0.5f, 5f, 0), ForceMode.Impulse);
        s.RunSteps(1);
        Assert.InRange(body.Velocity.Z, 0.499f, 0.501f);
        Assert.InRange(body.AngularVelocity.Y, -2.55f, -2.45f);
    }

    [Fact]
    public void AZeroRelativeForceOrTorquePushesNothingHoweverTheBodyIsTurned()
    {
        // Turning a zero vector through System.Numerics gives a few 1e-9, not zero.
        var turned = Quaternion.Normalize(new Quaternion(-0.467f, -0.723f, -0.061f, 0.505f));
        // Guards the premise: if this rotation kept zero exact, the checks below would prove
        // nothing.
        Assert.NotEqual(Vector3.Zero, Vector3.Transform(Vector3.Zero, turned));
        Rigidbody Ball(float x)
        {
            var body = s.Sphere($"Ball{x}", new Vector3(x, 5, 0), 0.5f, 1f).GetComponent<Rigidbody>()!;
            body.useGravity = false;
            body.Transform.Rotation = turned;
            return body;
        }
        var relative = Ball(-3f);
        var pushed = Ball(0f);
        var constant = Ball(3f);
        s.RunSteps(1);
        // Added after the building step, so it acts in the same three steps as the pushes by hand,
        // which are repeated because AddForce lasts one step.
        constant.SceneObject.AddComponent<ConstantForce>().force = Vector3.UnitX;
        for (int i = 0; i < 3; i++)
        {
            relative.AddRelativeForce(Vector3.Zero);
            relative.AddRelativeTorque(Vector3.Zero, ForceMode.Impulse);
            pushed.AddForce(Vector3.UnitX);
            s.RunSteps(1);
        }
        Assert.Equal(Vector3.Zero, relative.Velocity);
        Assert.Equal(Vector3.Zero, relative.AngularVelocity);
        // A constant force without a relative part pushes exactly as the same force added by hand.
        Assert.Equal(pushed.Velocity, constant.Velocity);
        Assert.Equal(pushed.AngularVelocity, constant.AngularVelocity);
    }

    [Fact]
    public void AConstantForceLiftsABody()
    {
        s.Ground();
        var box = s.Box("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        var lift = box.AddComponent<ConstantForce>();
        s.RunSeconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 0.24f, 0.26f);

        // Less 9.81 of gravity on 1 kg this leaves 5 m/s², and ½·5·1² = 2.5 m.
        lift.force = new Vector3(0, 14.81f, 0);
        s.RunSeconds(1f);
        // Net 5 m/s² up: about 2.5 m in a second.
        Assert.InRange(box.Transform.Position.Y, 0.25f + 2.3f, 0.25f + 2.7f);
    }

    [Fact]
    public void ALockedZAxisKeepsZWhatever()
    {
        s.Ground();
        var box = s.Box("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        var body = box.GetComponent<Rigidbody>()!;
        body.constraints = RigidbodyConstraints.FreezePositionZ;
        var push = box.AddComponent<ConstantForce>();
        // The push is equal along x and z, so the distance covered in x shows that the lock, not a
        // missing force, held z.
        push.force = new Vector3(20f, 0, 20f);
        s.Sphere("Knock", new Vector3(0.2f, 3f, 0.3f), 0.3f, 3f);

        s.RunSeconds(1.5f);
        Assert.True(box.Transform.Position.X > 2f, "the push did nothing");
        Assert.Equal(0f, box.Transform.Position.Z, 4);
        Assert.Equal(0f, body.Velocity.Z, 4);
    }

    [Fact]
    public void DragSlowsAndGravityCanBeSwitchedOff()
    {
        var body = FloatingBall(1f);
        body.drag = 1f;
        body.Velocity = new Vector3(6f, 0, 0);
        // Sixty steps give 6 / (61/60)^60 ≈ 2.23 m/s, inside the band of 2.16 to 2.28.
        s.RunSeconds(1f);
        // v / (1 + Δt)^60 ≈ v·e^-1.
        Assert.InRange(body.Velocity.X, 6f * 0.36f, 6f * 0.38f);
        Assert.Equal(5f, body.Transform.Position.Y, 4);
    }
}
