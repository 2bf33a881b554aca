using System.Diagnostics;
using System.Numerics;
using Batch = Jitter2.Parallelization.Parallel.Batch;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const float TeleportDistanceEpsilon = 1e-6f;

    /// <summary>Per body, by place in the depth order: what a pass left for the main thread (0: nothing).</summary>
    private byte[] bodyFlags = new byte[64];

    /// <summary>Per body, by place in the depth order: 1 when its transform or an ancestor's was written since the last sync.</summary>
    private byte[] movedFlags = new byte[64];

    /// <summary>
    /// The bodies by family (a body and every body below it in the hierarchy), each family in depth
    /// order, and where each family starts (and the end): kept by the structure pass. Families share
    /// no transform that a pass writes, so worker threads take whole families.
    /// </summary>
    private int[] familyOrder = [];
    private readonly List<int> familyStarts = new();

    /// <summary>Per family: the place from which the write-back must go on here (a body moved by script), or -1.</summary>
    private int[] familyStops = [];

    private readonly Action<Batch> findMovedBodies;

    /// <summary>Moves bodies whose transforms (or ancestors) were written since the last sync.</summary>
    /// <remarks>Worker threads compare the chain versions family by family (a child's builds on its parent's); the moves follow here, in order.</remarks>
    private void SyncPoses(bool forQuery)
    {
        EnsureBodyFlags();
        ForBatches(0, familyStarts.Count - 1, findMovedBodies, work: bodies.Count);
        MoveWrittenBodies(forQuery);
    }

    /// <summary>Moves the bodies the comparison of chain versions found written, in order.</summary>
    private void MoveWrittenBodies(bool forQuery)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            if (movedFlags[i] == 0) continue;
            var b = bodies[i];
            if (!FiniteGuard.CheckPose(b)) continue;
            if (b.IsKinematic)
            {
                // A kinematic body travels to its transform during the step; a query leaves it for the step to see.
                if (forQuery) continue;
                b.KinematicMoving = true;
                b.KinematicFromScript = false;
                b.KinematicTargetPosition = b.Anchor.Position;
                b.KinematicTargetRotation = b.Anchor.Rotation;
            }
            else
            {
                Teleport(b, b.Anchor.Position, b.Anchor.Rotation);
            }
            b.SyncedChainVersion = b.ChainNow;
        }
    }

    private void FindMovedBodies(Batch batch)
    {
        for (int n = familyStarts[batch.Start]; n < familyStarts[batch.End]; n++)
        {
            int i = familyOrder[n];
            var b = bodies[i];
            Debug.Assert(b.ParentBinding is null || b.ParentBinding.Depth < b.Depth, "a parent binding is synced before its children");
            int chain = b.ChainVersionFrom(b.ParentBinding?.ChainNow ?? 0);
            b.ChainNow = chain;
            movedFlags[i] = b.Body is null || chain == b.SyncedChainVersion ? (byte)0 : (byte)1;
        }
    }

    /// <summary>The survey's part for whole families: which bodies were moved, and the forces of the others.</summary>
    private void SurveyFamilies(Batch batch)
    {
        FindMovedBodies(batch);
        for (int n = familyStarts[batch.Start]; n < familyStarts[batch.End]; n++) GatherForces(familyOrder[n]);
    }

    private void EnsureBodyFlags()
    {
        if (bodyFlags.Length < bodies.Count)
        {
            bodyFlags = new byte[Math.Max(bodies.Count, bodyFlags.Length * 2)];
            movedFlags = new byte[bodyFlags.Length];
        }
    }

    private static void Teleport(BodyBinding b, Vector3 anchorPosition, Quaternion anchorRotation)
    {
        var body = b.Body!;
        var center = b.CenterFor(anchorPosition, anchorRotation);
        bool turned = MathF.Abs(Quaternion.Dot(body.Orientation, anchorRotation)) < 1f - 1e-9f;
        bool moved = (center - body.Position).LengthSquared() > TeleportDistanceEpsilon * TeleportDistanceEpsilon;
        if (!turned && !moved) return;
        if (turned) body.Orientation = anchorRotation;
        body.Position = center;
        b.SnapStepPose(anchorPosition, anchorRotation);
    }

    /// <summary>Settings, scripted moves, kinematic velocities and the forces of the step.</summary>
    /// <remarks>
    /// The survey of the step (on worker threads) turned each steady dynamic body's forces, its
    /// constant forces included, into a velocity change without touching the body; handing those to
    /// the solver, moved bodies, changed settings, scripted moves, kinematic bodies and forces the
    /// guard refuses are done here, in order.
    /// </remarks>
    private void PrepareBodies()
    {
        float h = stepSeconds;
        for (int i = 0; i < bodies.Count; i++)
        {
            byte flags = bodyFlags[i];
            if (flags == 0) continue;
            var b = bodies[i];
            var body = b.Body!;
            if (flags == BodyGainsVelocity)
            {
                if (b.VelocityChange != Vector3.Zero) body.Velocity += b.VelocityChange;
                if (b.AngularVelocityChange != Vector3.Zero) body.AngularVelocity += b.AngularVelocityChange;
                b.Rigidbody!.ClearPendingForces();
                continue;
            }
            var rb = b.Rigidbody!;
            for (int f = 0; f < b.Forces.Count; f++) b.Forces[f].ApplyTo(rb);
            ApplyBodySettings(b);
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                if (rb.isKinematic)
                {
                    b.KinematicMoving = true;
                    b.KinematicFromScript = true;
                    b.KinematicTargetPosition = rb.MoveTargetPosition;
                    b.KinematicTargetRotation = rb.MoveTargetRotation;
                }
                else
                {
                    Teleport(b, rb.MoveTargetPosition, rb.MoveTargetRotation);
                }
            }
            if (rb.isKinematic)
            {
                rb.ClearPendingForces();
                PrepareKinematic(b, body, h);
                continue;
            }
            if (rb.HasPendingForces)
            {
                VelocityChanges(rb, body, h, rb.PendingForce, rb.PendingTorque, out var dv, out var dw);
                rb.ClearPendingForces();
                if (dv != Vector3.Zero) body.Velocity += dv;
                if (dw != Vector3.Zero) body.AngularVelocity += dw;
            }
        }
    }

    private const byte BodyGainsVelocity = 1, BodyNeedsMainThread = 2;

    /// <summary>
    /// The velocity change of one steady dynamic body's forces, its constant forces added as
    /// <see cref="ConstantForce"/> would add them, worked out without changing the body (a worker
    /// thread); anything else is left for the main thread.
    /// </summary>
    private void GatherForces(int i)
    {
        var b = bodies[i];
        var rb = b.Rigidbody;
        var body = b.Body;
        if (rb is null || body is null)
        {
            bodyFlags[i] = 0;
            return;
        }
        if (movedFlags[i] != 0 || rb.HasMoveTarget || rb.isKinematic || !BodySettingsApplied(b) || !ConstantForcesFinite(b))
        {
            bodyFlags[i] = BodyNeedsMainThread;
            return;
        }
        var force = rb.PendingForce;
        var torque = rb.PendingTorque;
        bool pending = rb.HasPendingForces;
        for (int f = 0; f < b.Forces.Count; f++)
        {
            var c = b.Forces[f];
            if (c.IsZero) continue;
            var rotation = rb.Transform.Rotation;
            if (!Add(ref force, c.force, ref pending) || !Add(ref force, Vector3.Transform(c.relativeForce, rotation), ref pending)
                || !Add(ref torque, c.torque, ref pending) || !Add(ref torque, Vector3.Transform(c.relativeTorque, rotation), ref pending))
            {
                bodyFlags[i] = BodyNeedsMainThread;
                return;
            }
        }
        if (!pending)
        {
            bodyFlags[i] = 0;
            return;
        }
        VelocityChanges(rb, body, stepSeconds, force, torque, out b.VelocityChange, out b.AngularVelocityChange);
        bodyFlags[i] = BodyGainsVelocity;

        // As Rigidbody.AddForce and AddTorque add: nothing for a zero vector; false for one the guard would refuse.
        static bool Add(ref Vector3 sum, Vector3 value, ref bool pending)
        {
            if (value == Vector3.Zero) return true;
            if (!FiniteGuard.IsFinite(value)) return false;
            sum += value;
            pending = true;
            return true;
        }
    }

    private static void PrepareKinematic(BodyBinding b, RigidBody body, float h)
    {
        if (!b.KinematicMoving)
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        var targetCenter = b.CenterFor(b.KinematicTargetPosition, b.KinematicTargetRotation);
        body.Velocity = (targetCenter - body.Position) * (1f / h);
        var delta = Quaternion.Normalize(b.KinematicTargetRotation * Quaternion.Conjugate(body.Orientation));
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / h);
        }
        body.AngularVelocity = angular;
    }

    /// <summary>The velocity changes of the forces added since the last step, with <paramref name="force"/> and <paramref name="torque"/> standing for the body's pending ones.</summary>
    private static void VelocityChanges(Rigidbody rb, RigidBody body, float h, Vector3 force, Vector3 torque, out Vector3 dv, out Vector3 dw)
    {
        float inverseMass = 1f / body.Mass;
        dv = (force * h + rb.PendingImpulse) * inverseMass + rb.PendingAcceleration * h + rb.PendingVelocityChange;
        var angularImpulse = torque * h + rb.PendingAngularImpulse;
        dw = rb.PendingAngularAcceleration * h + rb.PendingAngularVelocityChange;
        if (angularImpulse != Vector3.Zero)
        {
            // Through the inverse inertia in body space, so the result holds right after a teleport too.
            JQuaternion q = body.Orientation;
            var local = JVector.ConjugatedTransform(angularImpulse, q);
            var inverseInertia = body.InverseInertia;
            local = JVector.Transform(local, inverseInertia);
            dw += JVector.Transform(local, q);
        }
    }

    /// <summary>Copies mass, drag, gravity, kinematic flag and axis locks into the solver body when they changed.</summary>
    private void ApplyBodySettings(BodyBinding b)
    {
        var rb = b.Rigidbody!;
        var body = b.Body!;
        if (BodySettingsApplied(b)) return;
        rb.IsMarkedChanged = false;
        // Written and written back since the last step: the body keeps its state (and its sleep).
        if (SettingsMatchApplied(b)) return;
        bool kinematicChanged = !b.SettingsApplied || rb.isKinematic != b.AppliedKinematic;
        b.SettingsApplied = true;
        b.AppliedMass = rb.mass;
        b.AppliedDrag = rb.drag;
        b.AppliedAngularDrag = rb.angularDrag;
        b.AppliedGravity = rb.useGravity;
        b.AppliedKinematic = rb.isKinematic;
        b.AppliedConstraints = rb.constraints;
        b.AppliedStep = stepSeconds;

        float mass = rb.mass;
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            if (!b.MassWarningLogged) Log.Error($"[Rigidbody] '{rb.SceneObject.Path}' has mass {mass}; a body needs a finite mass above 0, so it weighs 0.001 kg until that is fixed.");
            b.MassWarningLogged = true;
            mass = 1e-3f;
        }
        if (b.UnitMass > 0f) body.SetMassInertia(JSymmetricMatrix.Multiply(b.UnitInertia, mass / b.UnitMass), mass);
        else body.SetMassInertia(mass);
        if (kinematicChanged)
        {
            // The solver drops the arbiters a change of motion type no longer allows, without an end event.
            for (int i = 0; i < b.Colliders.Count; i++) ForgetArbiters(b.Colliders[i]);
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }
        body.Damping = (Damping(rb.drag, stepSeconds), Damping(rb.angularDrag, stepSeconds));
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = AllowedMotion(rb.constraints);
        body.SetActivationState(true);
    }

    /// <summary>False when a constant force holds a value the boundary guard refuses (and reports, which the main thread does).</summary>
    private static bool ConstantForcesFinite(BodyBinding b)
    {
        for (int f = 0; f < b.Forces.Count; f++)
            if (!b.Forces[f].IsFinite) return false;
        return true;
    }

    /// <summary>True when no setting was written since it was applied (the body's mark) and the step is the one it was applied for.</summary>
    private bool BodySettingsApplied(BodyBinding b)
        => b.SettingsApplied && !b.Rigidbody!.IsMarkedChanged && stepSeconds == b.AppliedStep;

    private bool SettingsMatchApplied(BodyBinding b)
    {
        var rb = b.Rigidbody!;
        return b.SettingsApplied && rb.mass == b.AppliedMass && rb.drag == b.AppliedDrag && rb.angularDrag == b.AppliedAngularDrag
            && rb.useGravity == b.AppliedGravity && rb.isKinematic == b.AppliedKinematic && rb.constraints == b.AppliedConstraints
            && stepSeconds == b.AppliedStep;
    }

    /// <summary>The per-step velocity loss of a drag per second, as v ← v / (1 + drag·Δt).</summary>
    private static float Damping(float drag, float h)
    {
        if (!(drag > 0f)) return 0f;
        float k = drag * h;
        return MathF.Min(k / (1f + k), 0.999f);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Per family: 0 written by the pass after the solver, 1 left to the main thread, 2 to be written again there (a projection moved it).</summary>
    private byte[] familyFlags = new byte[64];

    private const byte FamilyWritten = 0, FamilyLeft = 1, FamilyRewritten = 2;

    private readonly Action<Batch> measureAndWriteBack;

    /// <summary>
    /// The one pass after the solver: worker threads take whole families, measure the load of the
    /// joints each owns (the joint's child body is in it) and write the family's poses to the
    /// transforms, parents before children, unless one of its joints breaks or is projected or a
    /// joint ties it to another family: such families are left to <see cref="FinishWriteBack"/>.
    /// </summary>
    private void MeasureAndWriteBack()
    {
        EnsureBodyFlags();
        int families = familyStarts.Count - 1;
        if (familyStops.Length < families) familyStops = new int[Math.Max(families, familyStops.Length * 2)];
        if (familyFlags.Length < families) familyFlags = new byte[Math.Max(families, familyFlags.Length * 2)];
        Array.Clear(jointFlags, 0, joints.Count);
        ForBatches(0, families, measureAndWriteBack, work: bodies.Count + measuredJoints.Count);
    }

    private void MeasureAndWriteBackFamilies(Batch batch)
    {
        for (int f = batch.Start; f < batch.End; f++)
        {
            bool left = false;
            for (int n = familyStarts[f]; n < familyStarts[f + 1]; n++)
            {
                var b = bodies[familyOrder[n]];
                for (int k = 0; k < b.Joints.Count; k++)
                {
                    var j = b.Joints[k];
                    var other = j.BindingB == b ? j.BindingA : j.BindingB;
                    if (j.BindingB == b && (jointFlags[j.RegistryIndex] = MeasureJoint(j)) != 0) left = true;
                    if (other is not null && other.Family != f) left = true;
                }
            }
            familyFlags[f] = left ? FamilyLeft : FamilyWritten;
            if (!left) WriteBackFamily(f);
        }
    }

    /// <summary>
    /// After the joints broke and were projected: writes the families the pass left, and again those
    /// a projection moved, then puts kinematic bodies on target and lets a script-moved body carry
    /// the rest of its family, in family order.
    /// </summary>
    private void FinishWriteBack()
    {
        int families = familyStarts.Count - 1;
        for (int f = 0; f < families; f++)
        {
            if (familyFlags[f] != FamilyWritten) WriteBackFamily(f);
            for (int n = familyStarts[f]; n < familyStarts[f + 1]; n++)
                if (bodyFlags[familyOrder[n]] != 0) WriteBackKinematic(bodies[familyOrder[n]], stepCount);
            if (familyStops[f] < 0) continue;
            for (int n = familyStops[f]; n < familyStarts[f + 1]; n++)
            {
                var b = bodies[familyOrder[n]];
                if (b.IsKinematic && b.KinematicMoving) WriteBackKinematic(b, stepCount);
                else WriteBackDynamic(b, stepCount);
            }
        }
    }

    /// <summary>A projection after the pass moved the child of <paramref name="j"/>: its family is written again.</summary>
    private void RewriteFamilyOf(Joint j)
    {
        if (j.BindingB is { } b && familyFlags[b.Family] == FamilyWritten) familyFlags[b.Family] = FamilyRewritten;
    }

    /// <summary>Writes one family's dynamic bodies, parents first, up to a body moved by script (from there the main thread goes on).</summary>
    private void WriteBackFamily(int f)
    {
        familyStops[f] = -1;
        for (int n = familyStarts[f]; n < familyStarts[f + 1]; n++)
        {
            int i = familyOrder[n];
            var b = bodies[i];
            bodyFlags[i] = 0;
            if (b.IsKinematic && b.KinematicMoving && b.KinematicFromScript)
            {
                // From here the family waits for the main thread: the script's pose carries the children.
                familyStops[f] = n;
                break;
            }
            if (b.IsKinematic) bodyFlags[i] = b.KinematicMoving ? (byte)1 : (byte)0;
            else WriteBackDynamic(b, stepCount);
        }
    }

    private static void WriteBackDynamic(BodyBinding b, int step)
    {
        var body = b.Body;
        if (b.IsStatic || body is null) return;
        // A sleeping body keeps its pose unless a parent body moved its transform.
        if (!body.IsActive && ParentChain(b) == b.SyncedChainVersion) return;
        b.AnchorPose(out var position, out var rotation);
        SetWorldPose(b.Anchor, position, rotation);
        b.RecordStepPose(position, rotation, step);
        b.SyncedChainVersion = ParentChain(b);
        Debug.Assert(b.SyncedChainVersion == BodyBinding.ChainVersion(b.Anchor), "the chain version from the parent binding matches a walk to the root");
        // Refreshed here, so the children read their parent's world pose without refreshing it themselves.
        _ = b.Anchor.Rotation;
    }

    private static void WriteBackKinematic(BodyBinding b, int step)
    {
        var body = b.Body!;
        b.KinematicMoving = false;
        body.Orientation = b.KinematicTargetRotation;
        body.Position = b.CenterFor(b.KinematicTargetPosition, b.KinematicTargetRotation);
        if (b.KinematicFromScript)
        {
            SetWorldPose(b.Anchor, b.KinematicTargetPosition, b.KinematicTargetRotation);
            b.RecordStepPose(b.KinematicTargetPosition, b.KinematicTargetRotation, step);
        }
        else
        {
            // Its transform leads; drawing it anywhere else would lag behind the game's writes.
            b.SnapStepPose(b.KinematicTargetPosition, b.KinematicTargetRotation);
        }
        b.SyncedChainVersion = ParentChain(b);
    }

    /// <summary>The anchor's chain version now; during the write-back every parent binding is already in step.</summary>
    private static int ParentChain(BodyBinding b) => b.ChainVersionFrom(b.ParentBinding?.SyncedChainVersion ?? 0);

    private static void SetWorldPose(Transform t, Vector3 position, Quaternion rotation)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            t.SetLocalPositionAndRotation(position, rotation);
            return;
        }
        var scale = parent.LossyScale;
        if (MathF.Abs(scale.X - scale.Y) > 1e-6f || MathF.Abs(scale.X - scale.Z) > 1e-6f || MathF.Abs(scale.X) < 1e-12f)
        {
            // Non-uniform scale: the matrix route is exact where the shortcut is not.
            t.Position = position;
            t.Rotation = rotation;
            return;
        }
        var inverse = Quaternion.Inverse(parent.Rotation);
        var local = Vector3.Transform(position - parent.Position, inverse) / scale.X;
        t.SetLocalPositionAndRotation(local, inverse * rotation);
    }
}
