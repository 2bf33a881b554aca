/*
 * Copies a scene's ragdolls into a separate solver world, so that a step of the bare solver can be
 * timed. The constructor walks the scene twice: Add makes the bodies, then AddJoints links them
 * through the dictionary from scene body to solver body, which needs every body to exist already.
 * After that the scene is not read again: Step only applies the stored forces and advances the
 * solver. The group number given to each root travels down to its bodies' tags, where
 * OwnPartsFilter reads it.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Scene;
using JointDrive = Ragdrag.Platform.Physics.JointDrive;

namespace Ragdrag.Bench.Targets;

/// <summary>
/// The bodies, shapes, constraints and lift forces of a scene's ragdolls built on the solver
/// directly, as the yardstick of the physics layer: one solver body per live rigid body at its
/// object's pose with its colliders, masses and drag; per joint a ball socket, the angular limits
/// its motions ask for and the slerp drive; each ragdoll's own parts do not collide. Reads the
/// scene once, before either world steps.
/// </summary>
internal sealed class RawRagdollWorld : IDisposable
{
    private readonly World world;
    private readonly List<(RigidBody Body, Vector3 Force)> forces = new();
    private readonly bool multithreaded;

    public RawRagdollWorld(Scene scene, PhysicsSettings settings)
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = settings.AllowSleeping,
            SubstepCount = settings.SubstepCount,
            SolverIterations = (settings.DefaultSolverIterations, settings.RelaxationIterations),
            Gravity = settings.Gravity,
            BroadPhaseFilter = new OwnPartsFilter(),
        };
        var bodies = new Dictionary<Rigidbody, RigidBody>();
        int group = 0;
        // Ragdoll roots are numbered 0, 1, 2 and so on; any other root gets -1 and uses up no
        // number. All bodies below a root share its group.
        foreach (var root in scene.RootObjects) Add(root.Transform, bodies, root.GetComponent<ActiveRagdoll>() is null ? -1 : group++);
        foreach (var root in scene.RootObjects) AddJoints(root.Transform, bodies);
        // Counts only bodies made from a Rigidbody, whereas BodyCount takes the solver's whole
        // list, static bodies included.
        multithreaded = bodies.Count >= settings.MultithreadingMinBodies;
        BodyCount = world.RigidBodies.Count;
    }

    public int BodyCount { get; }

    public void Step(float seconds)
    {
        // The solver clears accumulated forces after a step, so constant forces must be added
        // again before each one.
        for (int i = 0; i < forces.Count; i++) forces[i].Body.AddForce(forces[i].Force);
        world.Step(seconds, multithreaded);
    }

    public void Dispose() => world.Dispose();

    private void Add(Transform t, Dictionary<Rigidbody, RigidBody> bodies, int group)
    {
        var obj = t.SceneObject;
        // An inactive object ends the walk here, so nothing below it is built either.
        if (!obj.ActiveInHierarchy) return;
        var rb = obj.GetComponent<Rigidbody>();
        var colliders = new List<Collider>();
        // An object whose Rigidbody is disabled matches neither branch: it gets no body, but its
        // children are still visited.
        if (rb is { IsActiveAndEnabled: true })
        {
            CollectColliders(t, colliders, isRoot: true);
            bodies.Add(rb, CreateBody(t, rb, colliders, group));
        }
        else if (rb is null && t.Parent is null)
        {
            // A static root, such as the floor.
            CollectColliders(t, colliders, isRoot: true);
            if (colliders.Count > 0) CreateBody(t, null, colliders, group);
        }
        for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), bodies, group);
    }

    /// <summary>Colliders of the object and of descendants without a body of their own.</summary>
    private static void CollectColliders(Transform t, List<Collider> into, bool isRoot)
    {
        // Stops at a descendant with its own Rigidbody, whose colliders belong to that body. The
        // starting object is exempt, since it normally has one itself.
        if (!isRoot && t.SceneObject.GetComponent<Rigidbody>() is not null) return;
        foreach (var c in t.SceneObject.Components)
            if (c is Collider { IsActiveAndEnabled: true, isTrigger: false } collider) into.Add(collider);
        for (int i = 0; i < t.ChildCount; i++) CollectColliders(t.GetChild(i), into, isRoot: false);
    }

    private RigidBody CreateBody(Transform anchor, Rigidbody? rb, List<Collider> colliders, int group)
    {
        var body = world.CreateRigidBody();
        // The filter casts the tag without a null check, so it is set before any shape is added.
        body.Tag = group;
        var inverse = Quaternion.Inverse(anchor.Rotation);
        var shapes = new List<(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation)>();
        foreach (var c in colliders)
        {
            // Poses become relative to the anchor. A collider's centre is given in the collider's
            // own axes, so it is rotated into the anchor's before being added.
            var position = Vector3.Transform(c.Transform.Position - anchor.Position, inverse);
            var rotation = inverse * c.Transform.Rotation;
            switch (c)
            {
                case BoxCollider box:
                    shapes.Add((new BoxShape(box.size.X, box.size.Y, box.size.Z), position + Vector3.Transform(box.center, rotation), rotation));
                    break;
                case CapsuleCollider capsule:
                    Debug.Assert(capsule.direction == 1, "the humanoid's capsules run along y");
                    // The solver's capsule length leaves out the round caps: height 1 and radius
                    // 0.2 give 0.6.
                    shapes.Add((new CapsuleShape(capsule.radius, capsule.height - 2f * capsule.radius), position + Vector3.Transform(capsule.center, rotation), rotation));
                    break;
                default:
                    throw new NotSupportedException($"The raw reference builds boxes and capsules only, not {c.GetType().Name}.");
            }
        }
        // The solver puts a body's position at its centre of mass, so that point is worked out
        // from the shapes' masses at unit density. Masses 1 and 3 at y = 0 and 0.4 give 0.3, and
        // the shapes then sit at -0.3 and 0.1. Static bodies keep zero.
        var com = Vector3.Zero;
        float unitMass = 0f;
        if (rb is not null)
        {
            foreach (var (shape, position, rotation) in shapes)
            {
                shape.CalculateMassInertia(out _, out _, out float m);
                com += position * m;
                unitMass += m;
            }
            com = unitMass > 0f ? com / unitMass : Vector3.Zero;
        }
        foreach (var (shape, position, rotation) in shapes)
        {
            var offset = position - com;
            // A shape already centred and unrotated is added without a wrapper. W is compared by
            // magnitude because q and -q are the same rotation. Preserve leaves the mass alone, as
            // it is set below.
            body.AddShape(offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f
                ? shape
                : new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation)), MassInertiaUpdateMode.Preserve);
        }
        body.Orientation = anchor.Rotation;
        // Adds back the offset taken from the shapes, so each lands where its collider is in the
        // scene.
        body.Position = anchor.Position + Vector3.Transform(com, anchor.Rotation);
        if (rb is null)
        {
            body.MotionType = MotionType.Static;
            return body;
        }
        var inertia = JSymmetricMatrix.Zero;
        foreach (var shape in body.Shapes)
        {
            shape.CalculateMassInertia(out var i, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, i);
        }
        // Inertia grows in proportion to mass, so the unit-density sum is scaled to the wanted
        // mass: unit mass 0.02 and mass 5 give a factor of 250. A body without colliders has
        // unitMass 0 and must not reach the division.
        if (unitMass > 0f) body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.mass / unitMass), rb.mass);
        else body.SetMassInertia(rb.mass);
        // Drag becomes the share of velocity lost in a 1/60 s step, leaving 1 / (1 + drag * h):
        // drag 6 gives 0.1 / 1.1, about 0.091. The figure holds only if Step is called with that
        // same interval.
        float h = 1f / 60f;
        body.Damping = (rb.drag * h / (1f + rb.drag * h), rb.angularDrag * h / (1f + rb.angularDrag * h));
        body.AffectedByGravity = rb.useGravity;
        if (rb.isKinematic) body.MotionType = MotionType.Kinematic;
        if (rb.SceneObject.GetComponent<ConstantForce>() is { } constant && constant.force != Vector3.Zero) forces.Add((body, constant.force));
        return body;
    }

    private void AddJoints(Transform t, Dictionary<Rigidbody, RigidBody> bodies)
    {
        if (t.SceneObject.GetComponent<ConfigurableJoint>() is { IsActiveAndEnabled: true } joint
            && t.SceneObject.GetComponent<Rigidbody>() is { } own && bodies.TryGetValue(own, out var child))
        {
            // A joint with no connected body is tied to the world. A connected body must have been
            // built in the first pass, or the lookup throws.
            var parent = joint.connectedBody is { } connected ? bodies[connected] : world.NullBody;
            AddJoint(joint, parent, child);
        }
        for (int i = 0; i < t.ChildCount; i++) AddJoints(t.GetChild(i), bodies);
    }

    private void AddJoint(ConfigurableJoint joint, RigidBody parent, RigidBody child)
    {
        Debug.Assert(joint.xMotion == ConfigurableJointMotion.Locked && joint.yMotion == ConfigurableJointMotion.Locked && joint.zMotion == ConfigurableJointMotion.Locked,
            "the humanoid's joints lock all linear axes");
        var pivot = joint.Transform.TransformPoint(joint.anchor);
        world.CreateConstraint<BallSocket>(parent, child).Initialize(pivot);
        // The joint's own frame is applied first, then the object's rotation, giving the joint
        // axes in world space.
        var frame = Quaternion.Normalize(joint.Transform.Rotation * JointFrame(joint.axis, joint.secondaryAxis));
        var x = Vector3.Transform(Vector3.UnitX, frame);
        var y = Vector3.Transform(Vector3.UnitY, frame);
        var (ax, ay, az) = (joint.angularXMotion, joint.angularYMotion, joint.angularZMotion);
        // With both swing axes locked only a turn about x remains, so one hinge replaces the
        // separate twist and cone limits.
        if (ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            world.CreateConstraint<HingeAngle>(parent, child).Initialize(x, Twist(joint, ax));
        }
        else
        {
            if (ax != ConfigurableJointMotion.Free) world.CreateConstraint<TwistAngle>(parent, child).Initialize(x, x, Twist(joint, ax));
            if (ay != ConfigurableJointMotion.Free || az != ConfigurableJointMotion.Free)
            {
                // Turning x about z moves it towards y, so the z limit is passed first and the y
                // limit second. A locked y with z limited to 40 gives 0.5 and 40 degrees.
                float yDegrees = Swing(ay, joint.angularYLimit.limit), zDegrees = Swing(az, joint.angularZLimit.limit);
                world.CreateConstraint<EllipticalConeLimit>(parent, child)
                    .Initialize(x, x, y, AngularLimit.FromDegree(0f, zDegrees), AngularLimit.FromDegree(0f, yDegrees));
            }
        }
        if (joint.rotationDriveMode != RotationDriveMode.Slerp) return;
        var servo = world.CreateConstraint<AngularServo>(parent, child);
        servo.Initialize();
        SetDrive(servo, joint.slerpDrive);
    }

    /// <summary>
    /// Turns spring and damper into the solver's softness and bias for a 1/60 s step. Spring 1200
    /// and damper 90 give d = 90 + 10 = 100, softness 0.01 and bias 0.4. Spring and damper must not
    /// both be zero, as d is a divisor.
    /// </summary>
    private static void SetDrive(AngularServo servo, JointDrive drive)
    {
        float h = 1f / 60f, hs = h / 2f, d = drive.positionDamper + hs * drive.positionSpring;
        servo.Softness = 1f / d;
        servo.Bias = 2f * h * drive.positionSpring / d;
        servo.MaximumTorque = drive.maximumForce;
    }

    /// <summary>
    /// The Free case is reached only from the hinge branch; the other branch makes no twist
    /// constraint for a free axis.
    /// </summary>
    private static AngularLimit Twist(ConfigurableJoint j, ConfigurableJointMotion m) => m switch
    {
        ConfigurableJointMotion.Free => AngularLimit.Full,
        ConfigurableJointMotion.Locked => AngularLimit.Fixed,
        _ => AngularLimit.FromDegree(j.lowAngularXLimit.limit, j.highAngularXLimit.limit),
    };

    /// <summary>
    /// Keeps each cone angle within 0.5 to 179 degrees, so a cone can be built even when one axis
    /// is locked or free. The sign is dropped: -30 becomes 30.
    /// </summary>
    private static float Swing(ConfigurableJointMotion m, float limit) => m switch
    {
        ConfigurableJointMotion.Locked => 0.5f,
        ConfigurableJointMotion.Free => 179f,
        _ => Math.Clamp(MathF.Abs(limit), 0.5f, 179f),
    };

    /// <summary>
    /// Makes three perpendicular axes, keeping primary's direction and bending secondary to fit:
    /// (1,0,0) with (1,1,0) gives y = (0,1,0) and z = (0,0,1). The two inputs must not be parallel,
    /// or the cross product has no direction. The axes fill the matrix rows because System.Numerics
    /// multiplies row vectors.
    /// </summary>
    private static Quaternion JointFrame(Vector3 primary, Vector3 secondary)
    {
        var x = Vector3.Normalize(primary);
        var z = Vector3.Normalize(Vector3.Cross(x, secondary));
        var y = Vector3.Cross(z, x);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
    }

    /// <summary>Parts of one ragdoll (same group tag) never collide; everything else does.</summary>
    private sealed class OwnPartsFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // True lets the pair go on to collision, also when either proxy is not a body's shape.
            // Groups 0 and 0 give false; 0 and 1, or -1 and -1, give true.
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            int ga = (int)a.RigidBody.Tag!, gb = (int)b.RigidBody.Tag!;
            return ga < 0 || ga != gb;
        }
    }
}
