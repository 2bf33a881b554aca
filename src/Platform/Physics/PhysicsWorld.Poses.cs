using System.Diagnostics;
using System.Numerics;
using Batch = Jitter2.Parallelization.Parallel.Batch;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const float TeleportDistanceEpsilon = 1e-6f;

    /// <summary>Per body, by place in the depth order: 1 when its transform or an ancestor's was written since the last sync.</summary>
    private byte[] movedFlags = new byte[64];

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
