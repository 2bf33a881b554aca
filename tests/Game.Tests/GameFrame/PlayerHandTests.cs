/*
 * Checks the force a hand puts on the part it holds, by comparing the part's velocity after a
 * frame with the PID formula worked by hand. The constructor sets up a weightless body and a hand
 * with PID and line switched on, calls StartLevel and runs one frame. Each force test then grabs
 * with SetTarget, sets targetPosition, runs frames and reads VelocityX. Without gravity or
 * contacts, the hand's force is all that changes that velocity.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The hand's PID law on one free body (no gravity), one physics step per frame.</summary>
public sealed class PlayerHandTests : IDisposable
{
    private const float Mass = 2f;
    private static readonly float Dt = 1f / 60f;
    private readonly HeadlessHost host = Support.TestHost.Create();
    private readonly PlayerHand hand;
    private readonly PlayerHandTarget part;

    public PlayerHandTests()
    {
        var body = host.Engine.Scene.CreateObject("Part");
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.mass = Mass;
        rigidbody.useGravity = false;
        // Off centre, so that the captured offset can be told from a zero default.
        body.AddComponent<SphereCollider>().center = new Vector3(0f, 0.25f, 0f);
        part = body.AddComponent<PlayerHandTarget>();
        var handObject = host.Engine.Scene.CreateObject("Hand");
        hand = handObject.AddComponent<PlayerHand>();
        handObject.AddComponent<LineRenderer>();
        hand.usePid = true;
        hand.useLine = true;
        hand.StartLevel();
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    private float VelocityX => part.rigidbody!.Velocity.X;

    [Fact]
    public void TheTargetCapturesItsBodyAndItsColliderCentre()
    {
        Assert.Same(part.SceneObject.GetComponent<Rigidbody>(), part.rigidbody);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), part.offset);
        Assert.False(hand.line!.Enabled);
    }

    [Fact]
    public void TheFirstStepAfterAGrabKicksWithTheFullDerivativeTerm()
    {
        // Leftovers as if from an earlier grab; SetTarget has to clear them, or they would feed
        // the integral and derivative of the new one.
        hand.errorSum = new Vector3(5f);
        hand.lastError = new Vector3(5f);
        hand.SetTarget(part);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (hand.errorSum, hand.lastError));
        hand.targetPosition = part.Transform.Position + Vector3.UnitX;

        host.RunFrame();

        // F = p·e + i·(e·Δt) + d·e/Δt with e = 1 m, defaults 1, 0.1, 0.1; Δv = F·Δt / m.
        float force = 1f + 0.1f * Dt + 0.1f / Dt;
        // With a step of 1/60 s the force is 1 + 0.0017 + 6, about 7.0017, and the velocity 7.0017
        // / 60 / 2, about 0.058. The derivative dominates because the last error was reset to
        // zero.
        Assert.Equal(force * Dt / Mass, VelocityX, 3);
        Assert.Equal(new Vector3(Dt, 0f, 0f), hand.errorSum);
        Assert.Equal(Vector3.UnitX, hand.lastError);
        Assert.Equal(2, hand.line!.PositionCount);
    }

    [Fact]
    public void HoldingThePartAtItsTargetLeavesOnlyTheGatheredIntegral()
    {
        hand.SetTarget(part);
        hand.targetPosition = part.Transform.Position;
        // Set after SetTarget, which would clear it. With no error now or before, only the
        // integral acts: 0.1 * 3 / 60 / 2 = 0.0025.
        hand.errorSum = new Vector3(3f, 0f, 0f);

        host.RunFrame();

        Assert.Equal(0.1f * 3f * Dt / Mass, VelocityX, 5);
    }

    [Fact]
    public void ARunawayForceIsBoundedAndANonFiniteOneDropped()
    {
        var errors = Support.TestHost.Lines(host);
        hand.pGain = 1e30f;
        hand.SetTarget(part);
        hand.targetPosition = part.Transform.Position + Vector3.UnitX;
        host.RunFrame();
        // The huge gain would give a force near 1e30; the velocity shows that maxForce was applied
        // instead.
        Assert.Equal(hand.maxForce * Dt / Mass, VelocityX, 1);

        // Grabbing again clears the error terms gathered under the huge gain, and zeroing the
        // velocity means that any force applied later would show.
        hand.SetTarget(part);
        part.rigidbody!.Velocity = Vector3.Zero;
        // A NaN target makes the force NaN. The step must skip it, since a NaN passed to the body
        // would spread to its position.
        hand.targetPosition = new Vector3(float.NaN, 0f, 0f);
        host.RunFrames(3);
        Assert.True(float.IsFinite(part.Transform.Position.X));
        Assert.Equal(0f, VelocityX);
        Assert.DoesNotContain(errors, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void LettingGoStopsTheForceAndHidesTheLine()
    {
        hand.SetTarget(part);
        Assert.True(hand.line!.Enabled);
        hand.SetTarget(null);
        // Letting go with nothing held must be harmless too.
        hand.SetTarget(null);
        Assert.False(hand.line.Enabled);
        hand.targetPosition = part.Transform.Position + Vector3.UnitX;

        host.RunFrame();

        Assert.Equal(0f, VelocityX);
    }
}
