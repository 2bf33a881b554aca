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

namespace Ragdrag.Bench.Targets;

/// <summary>
/// The bodies, shapes, constraints and lift forces of a scene's ragdolls built on the solver
/// directly, as the yardstick of the physics layer: one solver body per live rigid body at its
/// object's pose with its colliders, masses and drag; per joint the constraints the layer builds for
/// it (through the layer's own builder, so the locked axes, limits and drives are the same); each
/// ragdoll's own parts do not collide. Reads the scene once, before either world steps.
/// </summary>
internal sealed class RawRagdollWorld : IDisposable
{
    private readonly World world;
    private readonly List<(RigidBody Body, Vector3 Force)> forces = new();
    private readonly bool multithreaded;
    private readonly Dictionary<Rigidbody, (RigidBody Body, Vector3 CenterOfMass)> bodies = new();

    /// <summary>The fixed step the drives are set up for.</summary>
    public const float StepSeconds = 1f / 60f;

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
        int group = 0;
        foreach (var root in scene.RootObjects) Add(root.Transform, root.GetComponent<ActiveRagdoll>() is null ? -1 : group++);
        foreach (var root in scene.RootObjects) AddJoints(root.Transform);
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

    /// <summary>The world pose of <paramref name="rb"/>'s object as this world has it (its body less the centre of mass).</summary>
    public (Vector3 Position, Quaternion Rotation) PoseOf(Rigidbody rb)
    {
        var (body, com) = bodies[rb];
        Quaternion rotation = body.Orientation;
        return ((Vector3)body.Position - Vector3.Transform(com, rotation), rotation);
    }

    /// <summary>Sets the body's speed in this world (the angular one to zero).</summary>
    public void SetVelocity(Rigidbody rb, Vector3 velocity)
    {
        var body = bodies[rb].Body;
        body.Velocity = velocity;
        body.AngularVelocity = JVector.Zero;
    }

    /// <summary>The rigid bodies this world stands in for.</summary>
    public IEnumerable<Rigidbody> Rigidbodies => bodies.Keys;

    public void Dispose() => world.Dispose();

    private void Add(Transform t, int group)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rb = obj.GetComponent<Rigidbody>();
        var colliders = new List<Collider>();
        if (rb is { IsActiveAndEnabled: true })
        {
            CollectColliders(t, colliders, isRoot: true);
            CreateBody(t, rb, colliders, group);
        }
        else if (rb is null && t.Parent is null)
        {
            // A static root, such as the floor.
            CollectColliders(t, colliders, isRoot: true);
            if (colliders.Count > 0) CreateBody(t, null, colliders, group);
        }
        for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), group);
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
        body.Tag = group;
        var inverse = Quaternion.Inverse(anchor.Rotation);
        var shapes = new List<(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation)>();
        foreach (var c in colliders)
        {
            var position = Vector3.Transform(c.Transform.Position - anchor.Position, inverse);
            var rotation = inverse * c.Transform.Rotation;
            switch (c)
            {
                case BoxCollider box:
                    shapes.Add((new BoxShape(box.size.X, box.size.Y, box.size.Z), position + Vector3.Transform(box.center, rotation), rotation));
                    break;
                case CapsuleCollider capsule:
                    Debug.Assert(capsule.direction == 1, "the humanoid's capsules run along y");
                    shapes.Add((new CapsuleShape(capsule.radius, capsule.height - 2f * capsule.radius), position + Vector3.Transform(capsule.center, rotation), rotation));
                    break;
                default:
                    throw new NotSupportedException($"The raw reference builds boxes and capsules only, not {c.GetType().Name}.");
            }
        }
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
            body.AddShape(offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f
                ? shape
                : new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation)), MassInertiaUpdateMode.Preserve);
        }
        body.Orientation = anchor.Rotation;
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
        if (unitMass > 0f) body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.mass / unitMass), rb.mass);
        else body.SetMassInertia(rb.mass);
        bodies.Add(rb, (body, com));
        float h = StepSeconds;
        body.Damping = (rb.drag * h / (1f + rb.drag * h), rb.angularDrag * h / (1f + rb.angularDrag * h));
        body.AffectedByGravity = rb.useGravity;
        if (rb.isKinematic) body.MotionType = MotionType.Kinematic;
        if (rb.SceneObject.GetComponent<ConstantForce>() is { } constant && constant.force != Vector3.Zero) forces.Add((body, constant.force));
        return body;
    }

    private void AddJoints(Transform t)
    {
        if (t.SceneObject.GetComponent<ConfigurableJoint>() is { IsActiveAndEnabled: true } joint
            && t.SceneObject.GetComponent<Rigidbody>() is { } own && bodies.TryGetValue(own, out var child))
        {
            var parent = joint.connectedBody is { } connected ? bodies[connected].Body : world.NullBody;
            AddJoint(joint, parent, child.Body);
        }
        for (int i = 0; i < t.ChildCount; i++) AddJoints(t.GetChild(i));
    }

    /// <summary>The joint's constraints as the layer builds them (same axes, locks, limits and drive), at the anchors' poses now.</summary>
    private void AddJoint(ConfigurableJoint joint, RigidBody parent, RigidBody child)
    {
        var reference = joint.HasReference
            ? joint.ReferenceRotation
            : Quaternion.Normalize(Quaternion.Conjugate(parent.Orientation) * child.Orientation);
        new ConfigurableJointConstraints().Create(world, joint, parent, child, joint.WorldConnectedAnchor, joint.WorldAnchor, reference, StepSeconds, world.SubstepCount);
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
