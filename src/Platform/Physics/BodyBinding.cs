using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// One solver body and the scene objects it stands for: a <see cref="Rigidbody"/> with its
/// colliders, or a single static collider. The solver body sits at the centre of mass; the anchor
/// transform sits at <see cref="LocalCenterOfMass"/> below it, with the same rotation. It drives
/// the anchor: game writes to the anchor or its ancestors put it on the world's list of moved
/// bodies, and the poses the steps write are left for the anchor to take when it is next read.
/// </summary>
internal sealed class BodyBinding : TransformDriver
{
    private readonly List<BodyBinding> movedBodies;

    /// <summary>A binding that drives <paramref name="anchor"/> and, when game code moves it, joins <paramref name="movedBodies"/>.</summary>
    public BodyBinding(Transform anchor, Rigidbody? rigidbody, List<BodyBinding> movedBodies)
    {
        Anchor = anchor;
        Rigidbody = rigidbody;
        this.movedBodies = movedBodies;
        anchor.AddDriver(this);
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

    /// <summary>The place in the world's depth order (kept by the structure pass).</summary>
    public int Index;

    /// <summary>Game code wrote the anchor or an ancestor since the body was last put where its transform is.</summary>
    public bool MovedByGame;

    /// <summary>Game code wrote the anchor itself since the last step wrote its pose (it is then drawn where it is).</summary>
    public bool AnchorWritten;

    /// <summary>The binding whose anchor is this anchor's parent, if any.</summary>
    public BodyBinding? ParentBinding;

    /// <summary>The nearest binding whose anchor is above this one, if any (the family's bodies above this one).</summary>
    public BodyBinding? AncestorBinding;

    /// <summary>The family: this body and the bodies below it share one with the nearest body above them.</summary>
    public int Family;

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

    /// <summary>The step whose forces a worker thread handed over to the body (0: none).</summary>
    public int HandedOverStep;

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

    /// <summary>The step that wrote <see cref="StepPosition"/> (0: none).</summary>
    public int StepWritten;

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
        AnchorWritten = false;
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

    /// <summary>Sum of versions from <paramref name="from"/> up to, not including, <paramref name="stop"/>.</summary>
    public static int ChainVersionBelow(Transform from, Transform stop)
    {
        int sum = 0;
        for (var t = from; t is not null && t != stop; t = t.Parent) sum = unchecked(sum + t.Version);
        return sum;
    }

    /// <summary>The pose the last step wrote is the one the anchor takes.</summary>
    internal override void GetPendingPose(out Vector3 position, out Quaternion rotation)
    {
        position = StepPosition;
        rotation = StepRotation;
    }

    internal override void OnWritten(bool itself)
    {
        if (itself) AnchorWritten = true;
        if (MovedByGame || Removed) return;
        MovedByGame = true;
        movedBodies.Add(this);
    }

    public override string ToString() => Rigidbody is null ? $"static {Anchor.SceneObject.Path}" : $"body {Anchor.SceneObject.Path}";
}
