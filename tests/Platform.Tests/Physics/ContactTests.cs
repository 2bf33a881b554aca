/*
 * Tests which collision hooks fire, on which object and with what values, when bodies land, rest,
 * leave or are struck. A test builds a small scene in s, attaches HookRecorder components and
 * steps until the contact has happened, then compares the recorded counts and values with figures
 * worked out from the motion. The second class adds or removes recorders while a contact lasts.
 * xUnit creates a new instance for each test case, so no contact carries over from one to the
 * next.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void DroppedSphereRestsOnTheBoxWithAnEnterImpulseOfItsLandingAndExitsWhenLifted()
    {
        const float mass = 2f;
        s.Ground();
        var ball = s.Sphere("Ball", new Vector3(0, 3, 0), 0.5f, mass);
        var recorder = ball.AddComponent<HookRecorder>();
        var probe = ball.AddComponent<VelocityProbe>();
        var landing = Vector3.Zero;
        // The condition also captures state: the velocity from before the landing step has to be
        // read at the first enter, since later steps replace it.
        s.Host.RunUntil(() =>
        {
            if (recorder.CollisionEnters == 1 && landing == Vector3.Zero) landing = probe.BeforeStep;
            return recorder.CollisionEnters > 0;
        }, 200);

        Assert.Equal(1, recorder.CollisionEnters);
        Assert.Equal("Ground", recorder.LastOther!.Name);
        Assert.True(recorder.EnterContactCount >= 1);
        Assert.True(Vector3.Dot(recorder.EnterNormal, Vector3.UnitY) > 0.99f, $"normal {recorder.EnterNormal}");
        // Impulse of the landing step = momentum change + the weight carried during that step; 3 % of the impact momentum.
        float h = s.Step;
        // Falling 2.5 m, the ball lands at about 7 m/s. With a mass of 2 that is an impulse near
        // 14 if it stops dead, and the 3 % tolerance is about 0.42.
        float expected = mass * (recorder.EnterVelocityAfter.Y - landing.Y) + mass * 9.81f * h;
        Assert.InRange(recorder.EnterImpulse.Y, expected - 0.03f * mass * -landing.Y, expected + 0.03f * mass * -landing.Y);
        Assert.True(landing.Y < -5f, $"impact speed {landing.Y}");
        // Relative velocity of the ground seen from the ball, just before the impact.
        Assert.InRange(recorder.EnterRelativeVelocity.Y, -landing.Y * 0.99f, -landing.Y * 1.01f);

        s.RunSeconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.48f, 0.52f);
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Length() < 0.01f);
        // A resting contact must not flicker: two seconds later there is still the one enter and
        // no exit.
        Assert.Equal(1, recorder.CollisionEnters);
        Assert.Equal(0, recorder.CollisionExits);

        ball.Transform.Position = new Vector3(0, 5, 0);
        // Three steps are far too few to fall back to the ground, so the enter count must stay at
        // one.
        s.RunSteps(3);
        Assert.Equal(1, recorder.CollisionExits);
        Assert.Equal(1, recorder.CollisionEnters);
    }

    [Fact]
    public void ABodyTurnedKinematicWhileRestingOnTheGroundLeavesItWithoutAStaleContact()
    {
        s.Ground();
        var crate = s.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, 1f);
        var hooks = crate.AddComponent<HookRecorder>();
        s.RunSeconds(0.5f);
        Assert.Equal(1, hooks.CollisionEnters);

        // The solver drops the kinematic-static contact itself; the layer must not read it afterwards.
        crate.GetComponent<Rigidbody>()!.isKinematic = true;
        crate.Transform.Position += new Vector3(0f, 2f, 0f);
        s.RunSteps(5);

        Assert.Equal(1, hooks.CollisionExits);
        // A kinematic body does not fall, so it stays where it was put: 0.5 + 2 = 2.5.
        Assert.InRange(crate.Transform.Position.Y, 2.49f, 2.51f);
    }

    [Theory]
    // A box slid along the ground by its transform, and one turned about a pivot like a hammer.
    [InlineData(false)]
    [InlineData(true)]
    public void AMovingKinematicBodyThatHitsABallRaisesTheEnterHookOnBothSidesWithTheImpact(bool swung)
    {
        s.Ground();
        var ball = s.Sphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f, 1f);
        var ballHooks = ball.AddComponent<HookRecorder>();
        // When swung, the mover is a pivot at height 3 with the head 2.4 m straight below; when
        // slid, mover and head start at one point. Either way the head clears the ground, so the
        // ball is its only contact.
        var mover = s.Object("Mover", swung ? new Vector3(-2f, 3f, 0f) : new Vector3(-2f, 0.5f, 0f));
        mover.AddComponent<Rigidbody>().isKinematic = true;
        var head = s.Box("Head", swung ? new Vector3(-2f, 0.6f, 0f) : mover.Transform.Position, new Vector3(0.6f, 0.6f, 1f));
        // As a child, the head brings its collider into the mover's kinematic body, while its
        // recorder stays on the child and not on the body's own object.
        head.Transform.SetParent(mover.Transform);
        var moverHooks = head.AddComponent<HookRecorder>();
        s.RunSteps(5);

        // Two metres a second toward the ball: one step's worth of travel or turn per frame.
        int HeadEnters() => ballHooks.Calls.Count(c => c == "collision enter Head");
        // The gap from head to ball is about 1.2 m, or some 36 frames when slid; 90 is the limit
        // if no hit comes.
        for (int i = 0; i < 90 && HeadEnters() == 0; i++)
        {
            // The angle is arc over radius: 2/60 m at 2.4 m is about 0.0139 rad a frame. A
            // positive turn about Z carries a head below its pivot toward +X, where the ball lies.
            if (swung) mover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i + 1) * (2f / 60f) / 2.4f);
            else mover.Transform.Position += new Vector3(2f / 60f, 0f, 0f);
            s.RunSteps(1);
        }

        Assert.Equal(1, HeadEnters());
        Assert.Equal("Head", ballHooks.LastOther!.Name);
        Assert.Equal(["collision enter Ball"], moverHooks.Calls);
        Assert.True(ballHooks.EnterImpulse.X > 0.5f, $"impulse {ballHooks.EnterImpulse}");
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.X > 0.5f, $"ball velocity {ball.GetComponent<Rigidbody>()!.Velocity}");
    }
}

/// <summary>A contact's listeners are looked for again only when components or bodies change: each change must still be heard at once.</summary>
public sealed class ContactListenerChangeTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData("added to the box")]
    [InlineData("added to the body above the box's collider")]
    [InlineData("removed from the box")]
    public void AListenerThatComesOrGoesDuringAContactIsHeardFromTheNextStep(string change)
    {
        s.Ground();
        var body = s.Object("Body", new Vector3(0, 0.25f, 0));
        body.AddComponent<Rigidbody>().mass = 1f;
        var box = s.Object("Box", new Vector3(0, 0.25f, 0), body.Transform);
        box.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var early = change == "removed from the box" ? box.AddComponent<HookRecorder>() : null;
        // The sliding keeps the body awake, so that stays can be reported in each step; the
        // IsSleeping assert confirms it.
        body.GetComponent<Rigidbody>()!.AddForce(new Vector3(3f, 0, 0), ForceMode.VelocityChange);
        s.RunSteps(5);
        var late = change switch
        {
            "added to the box" => box.AddComponent<HookRecorder>(),
            "added to the body above the box's collider" => body.AddComponent<HookRecorder>(),
            _ => null,
        };
        if (early is not null) SceneObject.Destroy(early);
        s.RunSteps(1);
        // In each case exactly one of the two is set, so the value is not null.
        int staysAfterOneStep = (late ?? early)!.CollisionStays;
        s.RunSteps(4);
        Assert.False(body.GetComponent<Rigidbody>()!.IsSleeping);
        if (late is not null)
        {
            // The contact is older than the listener, which therefore joins with stays: 1 after
            // one step, 5 after five.
            Assert.Equal(1, staysAfterOneStep);
            Assert.Equal(5, late.CollisionStays);
        }
        else
        {
            // The destroyed recorder's count must not grow over the four further steps.
            Assert.Equal(early!.CollisionStays, staysAfterOneStep);
        }
    }
}
