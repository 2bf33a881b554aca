using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// One solver body and the scene objects it stands for: a <see cref="Rigidbody"/> with its
/// colliders, or a single static collider. The solver body sits at the centre of mass; the anchor
/// transform sits at <see cref="LocalCenterOfMass"/> below it, with the same rotation.
/// </summary>
internal sealed class BodyBinding
{
    public BodyBinding(Transform anchor, Rigidbody? rigidbody)
    {
        Anchor = anchor;
        Rigidbody = rigidbody;
    }

    public readonly Transform Anchor;

    /// <summary>Null for the static body of a collider without a body.</summary>
    public readonly Rigidbody? Rigidbody;

    public RigidBody? Body;
    public readonly List<Collider> Colliders = new();
    public Vector3 LocalCenterOfMass;
    public bool ShapesDirty = true;
    public bool Removed;
    public int Depth;
    public int Order;

    /// <summary>Sum of the versions of the anchor and its ancestors when the pose was last in step with the body.</summary>
    public int SyncedChainVersion;

    /// <summary>The binding whose anchor is this anchor's parent, if any: its chain version plus the anchor's own is this one's.</summary>
    public BodyBinding? ParentBinding;

    /// <summary>The family: this body and the bodies below it share one with the nearest body above them.</summary>
    public int Family;

    /// <summary>The chain version found by the current pose sync (parents are synced first).</summary>
    public int ChainNow;

    /// <summary>Inertia about the centre of mass and mass of the non-trigger shapes at unit density.</summary>
    public JSymmetricMatrix UnitInertia;
    public float UnitMass;

    public bool SettingsApplied;
    public float AppliedMass, AppliedDrag, AppliedAngularDrag, AppliedStep;
    public bool AppliedGravity, AppliedKinematic;
    public RigidbodyConstraints AppliedConstraints;
    public bool MassWarningLogged;

    /// <summary>A kinematic body moved by velocity this step and must land exactly on its target.</summary>
    public bool KinematicMoving;
    public bool KinematicFromScript;
    public Vector3 KinematicTargetPosition;
    public Quaternion KinematicTargetRotation;

    /// <summary>This step's velocity changes from forces, worked out on a worker thread for the main thread to hand over.</summary>
    public Vector3 VelocityChange, AngularVelocityChange;

    /// <summary>The constant forces on the body's object, in registration order (kept by the structure pass).</summary>
    public readonly List<ConstantForce> Forces = new();

    /// <summary>Joints that attach to this body (either end).</summary>
    public readonly List<Joint> Joints = new();

    /// <summary>Bodies this one does not collide with because a joint without collision links them.</summary>
    public readonly List<BodyBinding> NoCollide = new();

    /// <summary>The anchor pose the last step that moved the body wrote, and the one before it (drawn between them).</summary>
    public Vector3 StepPosition, PreviousStepPosition;
    /// <inheritdoc cref="StepPosition"/>
    public Quaternion StepRotation = Quaternion.Identity, PreviousStepRotation = Quaternion.Identity;

    /// <summary>The step that wrote <see cref="StepPosition"/> (0: none), and the anchor's version right after.</summary>
    public int StepWritten, StepAnchorVersion;

    public bool HasStepPose;

    /// <summary>Keeps the pose a step wrote; the pose before it is where the body is drawn from.</summary>
    public void RecordStepPose(Vector3 position, Quaternion rotation, int step)
    {
        // Written twice in one step (a projection moved the family): the pose before the step stays.
        if (StepWritten != step || !HasStepPose)
        {
            PreviousStepPosition = HasStepPose ? StepPosition : position;
            PreviousStepRotation = HasStepPose ? StepRotation : rotation;
        }
        StepPosition = position;
        StepRotation = rotation;
        HasStepPose = true;
        StepWritten = step;
        StepAnchorVersion = Anchor.Version;
    }

    /// <summary>A pose the body jumped to: the next step is drawn from here, with no streak from where it was.</summary>
    public void SnapStepPose(Vector3 position, Quaternion rotation)
    {
        StepPosition = PreviousStepPosition = position;
        StepRotation = PreviousStepRotation = rotation;
        HasStepPose = true;
        StepWritten = 0;
    }

    public bool IsStatic => Rigidbody is null;

    public bool IsKinematic => Rigidbody is { isKinematic: true };

    /// <summary>World pose of the anchor transform that matches the body's pose.</summary>
    public void AnchorPose(out Vector3 position, out Quaternion rotation)
    {
        var body = Body!;
        rotation = body.Orientation;
        position = (Vector3)body.Position - Vector3.Transform(LocalCenterOfMass, rotation);
    }

    /// <summary>Body pose (centre of mass) for an anchor pose.</summary>
    public JVector CenterFor(Vector3 anchorPosition, Quaternion anchorRotation)
        => anchorPosition + Vector3.Transform(LocalCenterOfMass, anchorRotation);

    /// <summary>Sum of the versions of <paramref name="transform"/> and its ancestors (grows with every change of any of them).</summary>
    public static int ChainVersion(Transform transform)
    {
        int sum = 0;
        for (var t = transform; t is not null; t = t.Parent) sum = unchecked(sum + t.Version);
        return sum;
    }

    /// <summary>
    /// <see cref="ChainVersion"/> of the anchor from the parent binding's <paramref name="parentChain"/>
    /// when there is one (one step instead of a walk to the root).
    /// </summary>
    public int ChainVersionFrom(int parentChain)
        => ParentBinding is null ? ChainVersion(Anchor) : unchecked(Anchor.Version + parentChain);

    /// <summary>Sum of versions from <paramref name="from"/> up to, not including, <paramref name="stop"/>.</summary>
    public static int ChainVersionBelow(Transform from, Transform stop)
    {
        int sum = 0;
        for (var t = from; t is not null && t != stop; t = t.Parent) sum = unchecked(sum + t.Version);
        return sum;
    }

    public override string ToString() => Rigidbody is null ? $"static {Anchor.SceneObject.Path}" : $"body {Anchor.SceneObject.Path}";
}
