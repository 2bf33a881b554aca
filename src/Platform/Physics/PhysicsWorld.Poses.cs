using System.Numerics;
using Batch = Jitter2.Parallelization.Parallel.Batch;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const float TeleportDistanceEpsilon = 1e-6f;

    /// <summary>Per body, by place in the depth order: 1 when game code wrote its transform or an ancestor's since the last sync.</summary>
    private byte[] movedFlags = new byte[64];
    private bool movedFlagsSet;

    /// <summary>
    /// The bodies game code moved since they were last synced: a write to an anchor or an ancestor
    /// puts its bodies here (<see cref="BodyBinding.OnWritten"/>); the layer's own poses never do.
    /// </summary>
    private readonly List<BodyBinding> movedBodies = new();

    /// <summary>How many bodies game code moved that the next sync will put where their transforms are (a test's view of the list).</summary>
    internal int MovedBodiesWaiting => movedBodies.Count;

    /// <summary>Per family: the place from which the write-back must go on here (a body moved by script), or -1.</summary>
    private int[] familyStops = [];

    /// <summary>Moves bodies whose transforms (or ancestors) game code wrote since the last sync.</summary>
    private void SyncPoses(bool forQuery)
    {
        EnsureBodyFlags();
        MoveWrittenBodies(forQuery);
    }

    /// <summary>Sets <see cref="movedFlags"/> from the list of moved bodies (the survey reads them), clearing the marks before.</summary>
    private void MarkMovedBodies()
    {
        if (movedFlagsSet) Array.Clear(movedFlags);
        movedFlagsSet = false;
        for (int k = 0; k < movedBodies.Count; k++)
        {
            var b = movedBodies[k];
            if (!b.MovedByGame || b.Removed || b.Body is null) continue;
            movedFlags[b.Index] = 1;
            movedFlagsSet = true;
        }
    }

    /// <summary>Moves the bodies game code moved, in depth order; a body that cannot move yet stays on the list.</summary>
    private void MoveWrittenBodies(bool forQuery)
    {
        if (movedBodies.Count == 0) return;
        MarkMovedBodies();
        var flags = movedFlags.AsSpan(0, bodies.Count);
        for (int i = NextFlagged(flags, 0); i >= 0; i = NextFlagged(flags, i + 1))
        {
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
            b.MovedByGame = false;
        }
        int kept = 0;
        for (int k = 0; k < movedBodies.Count; k++)
        {
            var b = movedBodies[k];
            if (!b.MovedByGame || b.Removed) continue;
            // A body still to be built is placed from its transform when it is.
            if (b.Body is null)
            {
                b.MovedByGame = false;
                continue;
            }
            movedBodies[kept++] = b;
        }
        movedBodies.RemoveRange(kept, movedBodies.Count - kept);
    }

    /// <summary>The first place at or after <paramref name="from"/> whose flag is set, or -1.</summary>
    private static int NextFlagged(ReadOnlySpan<byte> flags, int from)
    {
        int next = flags[from..].IndexOfAnyExcept((byte)0);
        return next < 0 ? -1 : from + next;
    }

    private static void Teleport(BodyBinding b, Vector3 anchorPosition, Quaternion anchorRotation)
    {
        // The transform keeps the pose it had; a sleeping body is not written again after the jump.
        b.Anchor.TakePendingPose();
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

    /// <summary>
    /// Per family, from the last pass after the solver: 1 when a body of it was awake or handled on
    /// the main thread that step, else 0: nothing of it is written, and none of it is drawn between steps.
    /// </summary>
    private byte[] familyAwake = new byte[64];

    /// <summary>How many families <see cref="familyAwake"/> holds.</summary>
    private int familiesSeenAwake;

    /// <summary>How many families the last step's write-back looked into (the others slept whole and cost nothing there).</summary>
    internal int AwakeFamiliesLastStep { get; private set; }

    private readonly Action<Batch> measureAndWriteBack;

    /// <summary>Per family: 1 when the pass after the solver visits it this step.</summary>
    private byte[] familyVisits = new byte[64];

    /// <summary>The families the pass after the solver visits this step, in family order.</summary>
    private int[] visitedFamilies = new int[64];
    private int visitedFamilyCount;

    /// <summary>How many families the last step's pass after the solver visited (a test's view; the others slept and cost nothing).</summary>
    internal int VisitedFamiliesLastStep => visitedFamilyCount;

    /// <summary>
    /// The one pass after the solver: worker threads take whole families, measure the load of the
    /// joints each owns (the joint's child body is in it) and leave the family's poses for its
    /// transforms, parents before children, unless one of its joints breaks or is projected or a
    /// joint ties it to another family: such families are left to <see cref="FinishWriteBack"/>.
    /// Only families with something to do are visited (<see cref="FindFamiliesToVisit"/>); the
    /// others sleep whole, and their joints keep their loads and answers.
    /// </summary>
    private void MeasureAndWriteBack()
    {
        EnsureBodyFlags();
        int families = familyStarts.Count - 1;
        if (familyStops.Length < families) familyStops = new int[Math.Max(families, familyStops.Length * 2)];
        if (familyFlags.Length < families) familyFlags = new byte[Math.Max(families, familyFlags.Length * 2)];
        if (familyAwake.Length < families) familyAwake = new byte[Math.Max(families, familyAwake.Length * 2)];
        familiesSeenAwake = families;
        Array.Clear(jointFlags, 0, joints.Count);
        Array.Clear(familyAwake, 0, families);
        int work = FindFamiliesToVisit(families);
        ForBatches(0, visitedFamilyCount, measureAndWriteBack, work: work + measuredJoints.Count);
    }

    /// <summary>
    /// Lists the families the pass after the solver visits: those with a body the solver moved (awake),
    /// one a pass left for the main thread, or a joint the survey looked at (a setting written to a
    /// sleeper); all of them after the survey gathered every body or when no body sleeps. Returns the bodies awake.
    /// </summary>
    /// <remarks>
    /// A sleeping body's joints sleep too: the solver keeps bodies linked by a joint in one island,
    /// which wakes and sleeps whole, so a sleeping family is tied to no awake one.
    /// </remarks>
    private int FindFamiliesToVisit(int families)
    {
        if (familyVisits.Length < families) familyVisits = new byte[Math.Max(families, familyVisits.Length * 2)];
        if (visitedFamilies.Length < families) visitedFamilies = new int[Math.Max(families, visitedFamilies.Length * 2)];
        var visits = familyVisits.AsSpan(0, families);
        var awake = world.RigidBodies.Active;
        // With every body awake (a standing crowd) all are visited without reading the solver's bodies.
        if (SurveyedLastStep.Bodies < 0 || awake.Length >= dynamicBodyCount) visits.Fill(1);
        else
        {
            visits.Clear();
            for (int k = 0; k < awake.Length; k++)
                if (awake[k].Tag is BodyBinding { Removed: false } b && b.Family < families) visits[b.Family] = 1;
            var flagged = bodyFlags.AsSpan(0, bodies.Count);
            for (int i = NextFlagged(flagged, 0); i >= 0; i = NextFlagged(flagged, i + 1)) visits[bodies[i].Family] = 1;
            for (int k = 0; k < lookedJoints.Count; k++)
                if (joints[lookedJoints[k]].BindingB is { Removed: false } b && b.Family < families) visits[b.Family] = 1;
        }
        visitedFamilyCount = 0;
        for (int f = NextFlagged(visits, 0); f >= 0; f = NextFlagged(visits, f + 1)) visitedFamilies[visitedFamilyCount++] = f;
        return awake.Length;
    }

    private void MeasureAndWriteBackFamilies(Batch batch)
    {
        for (int v = batch.Start; v < batch.End; v++)
        {
            int f = visitedFamilies[v];
            bool left = false, awake = false;
            for (int n = familyStarts[f]; n < familyStarts[f + 1]; n++)
            {
                int i = familyOrder[n];
                var b = bodies[i];
                awake |= bodyFlags[i] != 0 || b.Body is { IsActive: true };
                for (int k = 0; k < b.Joints.Count; k++)
                {
                    var j = b.Joints[k];
                    var other = j.BindingB == b ? j.BindingA : j.BindingB;
                    if (j.BindingB == b && (jointFlags[j.RegistryIndex] = MeasureJoint(j)) != 0) left = true;
                    if (other is not null && other.Family != f) left = true;
                }
            }
            familyFlags[f] = left ? FamilyLeft : FamilyWritten;
            familyAwake[f] = awake ? (byte)1 : (byte)0;
            if (!left && awake) WriteBackFamily(f);
        }
    }

    /// <summary>
    /// After the joints broke and were projected: writes the families the pass left, and again those
    /// a projection moved, then puts kinematic bodies on target and lets a script-moved body carry
    /// the rest of its family, in family order. Families asleep at the pass are passed over: one that a
    /// break wakes has not moved since it fell asleep.
    /// </summary>
    private void FinishWriteBack()
    {
        AwakeFamiliesLastStep = 0;
        for (int v = 0; v < visitedFamilyCount; v++)
        {
            int f = visitedFamilies[v];
            if (familyAwake[f] == 0) continue;
            AwakeFamiliesLastStep++;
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

    /// <summary>Leaves the body's pose for its anchor to take when next read; the transforms themselves are not touched.</summary>
    private static void WriteBackDynamic(BodyBinding b, int step)
    {
        var body = b.Body;
        if (b.IsStatic || body is null) return;
        // A sleeping body keeps its pose unless a body above it was written (it then stays where it is in the world).
        if (!body.IsActive && b.AncestorBinding?.StepWritten != step) return;
        b.AnchorPose(out var position, out var rotation);
        b.RecordStepPose(position, rotation, step);
        b.Anchor.SetPendingPose(b);
    }

    private static void WriteBackKinematic(BodyBinding b, int step)
    {
        var body = b.Body!;
        b.KinematicMoving = false;
        body.Orientation = b.KinematicTargetRotation;
        body.Position = b.CenterFor(b.KinematicTargetPosition, b.KinematicTargetRotation);
        if (b.KinematicFromScript)
        {
            b.RecordStepPose(b.KinematicTargetPosition, b.KinematicTargetRotation, step);
            b.Anchor.SetPendingPose(b);
        }
        else
        {
            // Its transform leads; drawing it anywhere else would lag behind the game's writes.
            b.SnapStepPose(b.KinematicTargetPosition, b.KinematicTargetRotation);
        }
    }
}
