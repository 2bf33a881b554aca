/*
 * Checks both directions between transforms and physics bodies: a written transform must reach its
 * body at the next step, and a pose left by a step must reach the transform when it is read or
 * when the body leaves. Many tests compare Transform.Position with the body's WorldCenterOfMass,
 * which agree for single centred colliders, to tell the transform's view from the solver's. Others
 * cover nesting, kinematic bodies, compound colliders, template copies, and the world's end and
 * return as bodies leave and come back. Tests that set MultithreadingMinBodies run the same work
 * on one thread and on workers.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so this class never
/// overlaps with others in the same collection.
/// </summary>
[Collection(WorkerThreadsCollection.Name)]
public sealed class TransformSyncTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void WritingATransformTeleportsItsBodyAndKeepsItsVelocity()
    {
        var ball = s.Sphere("Ball", new Vector3(0, 10, 0), 0.5f, 1f);
        var body = ball.GetComponent<Rigidbody>()!;
        // Ten steps of falling give the ball a downward velocity that the teleport could lose.
        s.RunSteps(10);
        var velocity = body.Velocity;

        ball.Transform.Position = new Vector3(5, 20, 0);
        s.RunSteps(1);
        Assert.InRange(ball.Transform.Position.X, 4.999f, 5.001f);
        // One step of 1/60 s moves the ball down by its old velocity / 60; the extra 0.01 covers
        // the speed that gravity adds in that step.
        Assert.InRange(ball.Transform.Position.Y, 20f + velocity.Y / 60f - 0.01f, 20f);
        // The ball is falling, so a kept velocity becomes more negative; a reset one would be
        // close to zero and fail.
        Assert.True(body.Velocity.Y < velocity.Y, "velocity was lost");
        Assert.Equal(new Vector3(5, ball.Transform.Position.Y, 0), body.WorldCenterOfMass);
    }

    public static TheoryData<string> WritesAfterAStep => new() { "parent moved", "parent turned", "parent scaled", "reparented", "own scale set" };

    /// <summary>
    /// A step leaves a body's pose for its transform to take when read; a write before that read
    /// must find the transform where the step put it, so the write carries it as it would any object.
    /// </summary>
    [Theory]
    [MemberData(nameof(WritesAfterAStep))]
    public void AWriteRightAfterAStepStartsFromThePoseTheStepLeft(string write)
    {
        var holder = s.Object("Holder", new Vector3(1, 0, 0));
        var ball = s.Object("Ball", new Vector3(2, 10, 0), holder.Transform);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        var other = s.Object("Other", new Vector3(-4, 0, 0));
        s.RunSteps(20);
        // Read from the solver, not the transform: nothing has asked the transform yet.
        var stepped = body.WorldCenterOfMass;
        Assert.True(stepped.Y < 9.5f, "the ball did not fall");

        var expected = stepped;
        switch (write)
        {
            case "parent moved":
                holder.Transform.Position += new Vector3(0, 0, 3);
                expected += new Vector3(0, 0, 3);
                break;
            case "parent turned":
                holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                // The ball's offset from the holder at (1, 0, 0) turns with it: from (1, y, 0) to
                // (0, y, -1), which puts the ball at (1, y, -1).
                expected = new Vector3(1, 0, 0) + Vector3.Transform(stepped - new Vector3(1, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
                break;
            case "parent scaled":
                holder.Transform.LocalScale = new Vector3(2, 2, 2);
                // Scaling the parent doubles the offset from it: a ball at (2, y, 0) goes to (3,
                // 2y, 0).
                expected = new Vector3(1, 0, 0) + (stepped - new Vector3(1, 0, 0)) * 2;
                break;
            case "reparented":
                // With worldPositionStays false the local offset is kept and applied to the new
                // parent, so the ball goes from x = 2 to x = -3. A local position from before the
                // steps would give the wrong height.
                ball.Transform.SetParent(other.Transform, worldPositionStays: false);
                expected = new Vector3(-4, 0, 0) + (stepped - new Vector3(1, 0, 0));
                Assert.Equal(expected - new Vector3(-4, 0, 0), ball.Transform.LocalPosition);
                break;
            case "own scale set":
                // An object's own scale does not move its position, so the expected pose stays the
                // stepped one.
                ball.Transform.LocalScale = new Vector3(1, 1, 1);
                break;
        }
        Assert.True(Vector3.Distance(ball.Transform.Position, expected) < 1e-4f, $"{write}: at {ball.Transform.Position}, expected {expected}");
        s.RunSteps(1);
        // The body falls on during this step, so the two are compared with each other and not with
        // the expected pose from before it.
        Assert.True(Vector3.Distance(body.WorldCenterOfMass, ball.Transform.Position) < 1e-4f, $"{write}: the body did not follow its transform");
    }

    /// <summary>
    /// Nested chains large enough for the passes to split across workers, each link pushed along its
    /// own axes so the survey reads its rotation there: the poses the workers take match one thread's, bit for bit.
    /// </summary>
    [Fact]
    public void PosesTakenOnWorkerThreadsMatchOneThread()
    {
        // The threshold of int.MaxValue keeps the 1200 bodies on one thread and gives the expected
        // hash; 0 lets the passes use workers.
        Assert.Equal(RunNestedChains(int.MaxValue), RunNestedChains(0));

        static ulong RunNestedChains(int multithreadingMinBodies)
        {
            using var s = new PhysicsScene();
            s.Settings.MultithreadingMinBodies = multithreadingMinBodies;
            s.Ground();
            var links = new List<SceneObject>();
            for (int chain = 0; chain < 100; chain++)
            {
                SceneObject? above = null;
                for (int link = 0; link < 12; link++)
                {
                    // Chains stand in a grid of ten by ten, using integer division for the height:
                    // chain 37 is at x = 4.2 and y = 1.8. The links of a chain follow each other
                    // along z.
                    var part = s.NestedLink($"Link{chain}.{link}", new Vector3(chain % 10 * 0.6f, 1.5f + chain / 10 * 0.1f, link * 0.45f), 0.05f, 0.4f, 1f, above).SceneObject;
                    part.AddComponent<ConstantForce>().relativeForce = new Vector3(0.3f, 0, 0);
                    above = part;
                    links.Add(part);
                }
            }
            ulong hash = PoseHash.Seed;
            for (int frame = 0; frame < 20; frame++)
            {
                s.Host.RunFrame();
                // The game reads a few transforms between steps; the rest wait for the survey.
                var p = links[frame * 7 % links.Count].Transform.Position;
                // The reads are part of the run: both runs read the same links, 0, 7, 14 and so
                // on, so the same transforms take their poses early.
                hash = PoseHash.Mix(hash, p.Y);
            }
            // The hash depends on order, so the links are mixed in list order, which is the same
            // in both runs.
            foreach (var link in links) hash = PoseHash.Mix(hash, link.Transform.LocalPosition, link.Transform.Rotation);
            return hash;
        }
    }

    [Fact]
    public void ABodyThatLeavesKeepsThePoseItsLastStepLeft()
    {
        var ball = s.Sphere("Ball", new Vector3(0, 10, 0), 0.5f, 1f);
        var body = ball.GetComponent<Rigidbody>()!;
        // Keeps a body in the world after the ball leaves, so the world itself stays and only the
        // ball's departure is tested.
        s.Sphere("Other", new Vector3(5, 10, 0), 0.5f, 1f);
        s.RunSteps(20);
        // Read from the body, so the transform has not yet been asked for the pose when the ball
        // is switched off.
        var stepped = body.WorldCenterOfMass;
        ball.SetActive(false);
        s.RunSteps(5);
        // The five later steps must not change it either, and the comparison is exact.
        Assert.Equal(stepped, ball.Transform.Position);
    }

    /// <summary>
    /// The number is how many bodies should be waiting right after the write.
    /// </summary>
    public static TheoryData<string, int> Writes => new()
    {
        { "body", 1 }, { "parent of both", 2 }, { "child of a body", 0 }, { "elsewhere", 0 }, { "nothing", 0 },
    };

    /// <summary>Writes mark the bodies at and below them for the next sync; the steps' own poses and reads of them do not.</summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void AWriteMarksTheBodiesAtAndBelowIt(string written, int moved)
    {
        var holder = s.Object("Holder", Vector3.Zero);
        var a = s.Object("A", new Vector3(0, 5, 0), holder.Transform);
        a.AddComponent<SphereCollider>().radius = 0.5f;
        a.AddComponent<Rigidbody>();
        var b = s.Object("B", new Vector3(3, 5, 0), holder.Transform);
        b.AddComponent<SphereCollider>().radius = 0.5f;
        b.AddComponent<Rigidbody>();
        // Mark has no body of its own. Moving it leaves A, the body above it, where it is, so
        // nothing is marked.
        var mark = s.Object("Mark", new Vector3(0, 6, 0), a.Transform);
        var elsewhere = s.Object("Elsewhere", new Vector3(9, 0, 0));
        for (int i = 0; i < 10; i++)
        {
            s.RunSteps(1);
            // These reads make the transforms take the step's pose; if that counted as a write,
            // the next line's neighbour would find a body waiting.
            _ = a.Transform.Position;
            _ = mark.Transform.LocalToWorldMatrix;
            Assert.Equal(0, s.World.MovedBodiesWaiting);
        }

        var target = written switch
        {
            "body" => a.Transform,
            "parent of both" => holder.Transform,
            "child of a body" => mark.Transform,
            "elsewhere" => elsewhere.Transform,
            _ => null,
        };
        // "nothing" has no target and checks that the count stays at zero without a write.
        if (target is not null) target.Position += new Vector3(0, 0, 1);
        Assert.Equal(moved, s.World.MovedBodiesWaiting);
        s.RunSteps(1);
        // The step takes in the waiting bodies, so the count must be back at zero.
        Assert.Equal(0, s.World.MovedBodiesWaiting);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesWhatItMeets()
    {
        s.Ground();
        var box = s.Box("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        var pusher = s.Box("Pusher", new Vector3(-1, 0.5f, 0), new Vector3(0.5f, 1f, 2f), 1f);
        pusher.GetComponent<Rigidbody>()!.isKinematic = true;
        s.RunSteps(5);
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 2/60 carry the pusher from x = -1 to x = 1. Its front face ends at
            // 1.25, so a box of half width 0.25 pushed ahead of it has its centre near 1.5 or
            // beyond.
            pusher.Transform.Position += new Vector3(2f / 60f, 0, 0);
            s.Host.RunFrame();
        }
        Assert.InRange(pusher.Transform.Position.X, 0.99f, 1.01f);
        Assert.True(box.Transform.Position.X > 1.3f, $"box at {box.Transform.Position.X}");

        var kinematic = pusher.GetComponent<Rigidbody>()!;
        // Here the target goes to the body and not the transform; the step has to bring the
        // transform to it.
        kinematic.MovePosition(new Vector3(1.5f, 0.5f, 0));
        s.RunSteps(1);
        Assert.InRange(pusher.Transform.Position.X, 1.499f, 1.501f);
        s.RunSteps(2);
        // Without a new target the velocity that came from the move must not linger.
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
    }

    /// <summary>One thread and worker threads (the write-back hands whole families of bodies to workers).</summary>
    public static TheoryData<int> ThreadThresholds => new() { int.MaxValue, 0 };

    [Theory]
    [MemberData(nameof(ThreadThresholds))]
    public void BodiesBelowAScriptedKinematicBodyStayWhereTheSolverPutsThem(int multithreadingMinBodies)
    {
        // Set before any body exists, so the whole test runs under the one threshold.
        s.Settings.MultithreadingMinBodies = multithreadingMinBodies;
        var cart = s.Box("Cart", new Vector3(0, 3, 0), new Vector3(1, 0.2f, 1), 1f);
        var cartBody = cart.GetComponent<Rigidbody>()!;
        cartBody.isKinematic = true;
        // A floating box below the cart in the hierarchy, and one more below that, away from the cart.
        var box = s.Box("Box", new Vector3(3, 5, 0), new Vector3(0.3f, 0.3f, 0.3f), 1f);
        box.Transform.SetParent(cart.Transform, worldPositionStays: true);
        var inner = s.Box("Inner", new Vector3(5, 5, 0), new Vector3(0.3f, 0.3f, 0.3f), 1f);
        inner.Transform.SetParent(box.Transform, worldPositionStays: true);
        // With gravity off and nothing touching them, the solver has no reason to move either box.
        foreach (var o in new[] { box, inner }) o.GetComponent<Rigidbody>()!.useGravity = false;
        s.RunSteps(2);

        for (int i = 1; i <= 30; i++)
        {
            // The cart ends at x = 3. Had the hierarchy carried the box along, it would stand at x
            // = 6 instead of 3.
            cartBody.MovePosition(new Vector3(0.1f * i, 3, 0));
            s.RunSteps(1);
        }
        Assert.InRange(cart.Transform.Position.X, 2.999f, 3.001f);
        // Written after the cart took its new pose, they are not carried along with it.
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(3, 5, 0)) < 1e-3f, $"box at {box.Transform.Position}");
        Assert.True(Vector3.Distance(inner.Transform.Position, new Vector3(5, 5, 0)) < 1e-3f, $"inner box at {inner.Transform.Position}");
        s.World.Validate();
    }

    [Fact]
    public void DeactivatedObjectsLeaveTheWorldAndComeBackAtRest()
    {
        s.Ground();
        var shelf = s.Box("Shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        var ball = s.Sphere("Ball", new Vector3(0, 2.35f, 0), 0.25f, 1f);
        s.RunSeconds(0.5f);
        // The top of the shelf is at 2.1 and the radius is 0.25, so the ball rests at 2.35.
        Assert.InRange(ball.Transform.Position.Y, 2.32f, 2.38f);

        shelf.SetActive(false);
        s.RunSeconds(1f);
        // With the shelf out of the world the ball falls through its place and rests on the ground
        // at its radius, 0.25.
        Assert.InRange(ball.Transform.Position.Y, 0.22f, 0.28f);

        ball.SetActive(false);
        // Written while the ball is inactive: the steps must leave it exactly there, and it is
        // where the ball starts when it returns.
        ball.Transform.Position = new Vector3(0, 4, 0);
        s.RunSeconds(0.5f);
        Assert.Equal(4f, ball.Transform.Position.Y);

        shelf.SetActive(true);
        ball.SetActive(true);
        s.RunSeconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 2.32f, 2.38f);
    }

    [Fact]
    public void TheWorldGoesAwayWithTheLastBodyAndComesBackWithTheNext()
    {
        var ball = s.Sphere("Ball", new Vector3(0, 2, 0), 0.25f, 1f);
        s.RunSteps(1);
        // Held here because the scene drops its world with the last body, and the test still has
        // to look at the old one.
        var world = s.World;
        SceneObject.Destroy(ball);
        s.RunSteps(1);
        Assert.True(world.IsDisposed);
        Assert.Null(s.Scene.Physics);

        var ground = s.Ground();
        var again = s.Sphere("Again", new Vector3(0, 2, 0), 0.25f, 1f);
        // The scene has built a new world; the disposed one is not taken up again.
        Assert.NotSame(world, s.World);
        s.RunSeconds(1f);

        // Everything switched off in one go, then on again: a fresh world takes the same objects.
        ground.SetActive(false);
        again.SetActive(false);
        Assert.Null(s.Scene.Physics);
        ground.SetActive(true);
        again.SetActive(true);
        // The ball had already come to rest on the ground; lifting it makes the fresh world prove
        // that it simulates a fall and a landing.
        again.Transform.Position = new Vector3(0, 2, 0);
        s.RunSeconds(1f);
        Assert.InRange(again.Transform.Position.Y, 0.22f, 0.26f);
    }

    [Fact]
    public void ChildBodiesAreWrittenAfterTheirParents()
    {
        // A chain of three bodies nested in the hierarchy, each hanging from its parent.
        var top = s.Box("Top", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f), 1f);
        var middle = s.Object("Middle", new Vector3(0.5f, 3, 0), top.Transform);
        middle.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        middle.AddComponent<Rigidbody>();
        var bottom = s.Object("Bottom", new Vector3(1f, 3, 0), middle.Transform);
        bottom.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        bottom.AddComponent<Rigidbody>();
        // The top box is tied to the world, which makes it the pivot of the chain; the others are
        // tied to the box above them in the hierarchy.
        Link(top, null);
        Link(middle, top);
        Link(bottom, middle);

        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            s.Host.RunFrame();
            // The pivot is at x = -0.25 and the bottom box 1.25 to its right, so a chain hanging
            // straight down would bring it to about 1.75.
            lowest = MathF.Min(lowest, bottom.Transform.Position.Y);
            foreach (var obj in new[] { top, middle, bottom })
            {
                var body = obj.GetComponent<Rigidbody>()!;
                // Checked each frame for all three: a parent written after its child would carry
                // the child away from the pose its body has.
                Assert.True(Vector3.Distance(obj.Transform.Position, body.WorldCenterOfMass) < 1e-4f, $"{obj.Name} is off its body");
            }
        }
        Assert.True(lowest < 2f, "the chain did not swing");
        // The joint between middle and bottom holds: both sides of it meet.
        var gap = middle.Transform.TransformPoint(new Vector3(0.25f, 0, 0)) - bottom.Transform.TransformPoint(new Vector3(-0.25f, 0, 0));
        Assert.True(gap.Length() < 0.01f, $"joint open by {gap.Length()}");

        void Link(SceneObject child, SceneObject? parent)
        {
            var joint = child.AddComponent<ConfigurableJoint>();
            joint.connectedBody = parent?.GetComponent<Rigidbody>();
            // Half the 0.5 spacing, so the joint lies midway between a box and its parent, at the
            // point the gap check below measures from both sides.
            joint.anchor = new Vector3(-0.25f, 0, 0);
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        }
    }

    [Fact]
    public void CollidersOnChildrenWithoutABodyMakeOneCompoundBody()
    {
        s.Ground();
        var dumbbell = s.Object("Dumbbell", new Vector3(0, 1, 0));
        var body = dumbbell.AddComponent<Rigidbody>();
        body.mass = 3f;
        var heavyEnd = s.Object("Left", new Vector3(-1, 1, 0), dumbbell.Transform);
        heavyEnd.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var lightEnd = s.Object("Right", new Vector3(1, 1, 0), dumbbell.Transform);
        lightEnd.AddComponent<SphereCollider>().radius = 0.25f;
        s.RunSteps(1);

        // Box volume 0.125 against sphere 0.065: the centre of mass lies left of the middle.
        float expected = (-1f * 0.125f + 1f * (4f / 3f * MathF.PI * 0.015625f)) / (0.125f + 4f / 3f * MathF.PI * 0.015625f);
        // With volumes 0.125 and about 0.0654 at x = -1 and x = 1, the centre is at about -0.313;
        // an even split of the mass would give 0.
        Assert.InRange(body.CenterOfMass.X, expected - 1e-3f, expected + 1e-3f);

        s.RunSeconds(2f);
        // The box's half height and the sphere's radius are both 0.25, so the dumbbell lies level
        // with both ends at that height.
        Assert.InRange(heavyEnd.Transform.Position.Y, 0.23f, 0.26f);
        Assert.InRange(lightEnd.Transform.Position.Y, 0.23f, 0.26f);
        // The collider's own object has no body, so the one found on the parent must be reported.
        Assert.Same(body, lightEnd.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void AScaledWallStopsABallAndARescaledColliderIsRebuilt()
    {
        var wall = s.Object("Wall", new Vector3(3, 0, 0));
        wall.Layer = Layers.Wall;
        wall.AddComponent<BoxCollider>();
        wall.Transform.LocalScale = new Vector3(1, 100, 100);
        var ball = s.Sphere("Ball", new Vector3(0, 0, 0), 0.25f, 1f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.Velocity = new Vector3(5f, 0, 0);
        s.RunSeconds(1f);
        // The wall's near face is at x = 2.5, and the ball's radius of 0.25 stops its centre at
        // 2.25.
        Assert.InRange(ball.Transform.Position.X, 2.2f, 2.27f);

        // The wall is 100 units tall: a ball 40 units up still hits it; after shrinking it passes.
        wall.Transform.LocalScale = new Vector3(1, 1, 1);
        ball.Transform.Position = new Vector3(0, 40, 0);
        // The wall took the ball's speed, so it is given again. At 5 units a second the ball
        // passes x = 4 only if nothing stops it at the wall.
        body.Velocity = new Vector3(5f, 0, 0);
        s.RunSeconds(1f);
        Assert.True(ball.Transform.Position.X > 4f);
    }

    [Fact]
    public void ReparentingAColliderUnderABodyMakesItPartOfThatBody()
    {
        s.Ground();
        var body = s.Box("Body", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        var rb = body.GetComponent<Rigidbody>()!;
        // Keeps the body at height 3 until the loose collider has joined it, so both boxes start
        // their fall level with each other.
        rb.useGravity = false;
        // No mass is given, so this box has a collider but no body of its own, and it stays in
        // place until it is reparented.
        var loose = s.Box("Loose", new Vector3(1, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.RunSeconds(0.5f);

        loose.Transform.SetParent(body.Transform);
        rb.useGravity = true;
        s.RunSeconds(1.5f);
        Assert.InRange(loose.Transform.Position.Y, 0.23f, 0.26f);
        Assert.InRange(body.Transform.Position.Y, 0.23f, 0.26f);
        // Two equal boxes one unit apart share their centre of mass halfway, at 0.5 from the
        // body's origin.
        Assert.InRange(rb.CenterOfMass.X, 0.499f, 0.501f);
        Assert.Same(body.GetComponent<Rigidbody>(), loose.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void CopiesOfATemplateGetTheirOwnBodiesJointsAndMaterials()
    {
        s.Ground();
        // Made with the constructor and not through the scene helper, so the template belongs to
        // no scene; the last assertion checks that copying it leaves it that way.
        var template = new SceneObject("Pendulum");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(template.Transform);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        arm.AddComponent<BoxCollider>().size = new Vector3(1f, 0.1f, 0.1f);
        arm.GetComponent<BoxCollider>()!.material = new PhysicsMaterial { dynamicFriction = 0.1f };
        arm.AddComponent<Rigidbody>();
        var joint = arm.AddComponent<ConfigurableJoint>();
        // The arm is 1 long and set off by 0.5, so its left end, the pivot, lies on the root's
        // position.
        joint.anchor = new Vector3(-0.5f, 0, 0);
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;

        var left = SceneObject.Instantiate(template);
        // Each copy is moved after it was made and before the first step; its joint has to pivot
        // at the new place and not where the copy was created.
        left.Transform.Position = new Vector3(-3, 3, 0);
        var right = SceneObject.Instantiate(template);
        right.Transform.Position = new Vector3(3, 3, 0);
        s.RunSeconds(0.5f);

        foreach (var copy in new[] { left, right })
        {
            var copyArm = copy.Transform.Find("Arm")!;
            // Each arm swings down about its own pivot.
            Assert.True(Vector3.Distance(copyArm.TransformPoint(new Vector3(-0.5f, 0, 0)), copy.Transform.Position) < 0.01f);
            Assert.True(copyArm.Position.Y < 2.9f, $"{copy.Name} did not swing");
        }
        var leftMaterial = left.Transform.Find("Arm")!.SceneObject.GetComponent<BoxCollider>()!.material;
        // The copy has a material of its own with the template's values, so changing one arm's
        // friction does not touch the template.
        Assert.NotSame(arm.GetComponent<BoxCollider>()!.material, leftMaterial);
        Assert.Equal(0.1f, leftMaterial!.dynamicFriction);
        Assert.Null(template.Scene);
    }
}
