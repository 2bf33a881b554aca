using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Colliders whose settings were written since the last comparison (see <see cref="PhysicsComponent.MarkChanged"/>).</summary>
    private readonly List<Collider> changedColliders = new();

    /// <summary>
    /// Colliders compared every step, marked or not: one below its body's object moves within the
    /// body when a transform between them is written, and a mesh changes without its collider.
    /// </summary>
    private readonly List<Collider> watchedColliders = new();

    /// <summary>Joints written since the survey began to look at them, and the ones it looks at now.</summary>
    private List<Joint> changedJoints = new(), visitedJoints = new();

    /// <summary>
    /// Bodies with something for the next step's gathering (forces or a move added, a setting
    /// written, kinematic, pushed by a constant force), and the ones the survey gathers now; the
    /// others have nothing to hand over.
    /// </summary>
    private List<Rigidbody> listedBodies = new(), visitedBodies = new();

    /// <summary>Per joint, by registry index: the flags its last survey found that hold until it changes.</summary>
    private byte[] steadyJointFlags = new byte[64];

    /// <summary>Look at every collider or joint next time, not only the changed ones: the registries, the grouping, a scale, a layer or the step changed.</summary>
    private bool compareAllColliders = true, markAllJoints = true, gatherAllBodies = true;

    private int seenShapeVersion = -1;
    private float markedStepSeconds = float.NaN;
    private int markedSubsteps = -1;

    /// <summary>How many colliders, bodies and joints the current survey looks at.</summary>
    private int colliderVisits, bodyVisits, jointVisits;

    /// <summary>Colliders compared, bodies gathered (-1: all, by family) and joints looked at by the last step's survey (a development view of what change tracking saves; a second survey after bodies were built looks at every body and joint).</summary>
    internal (int Colliders, int Bodies, int Joints) SurveyedLastStep { get; private set; }

    /// <summary>A live component of this world marked itself changed (main thread).</summary>
    internal void NoteChanged(PhysicsComponent member)
    {
        // A body's mark is read where its settings are; the mark lists the body for that.
        if (member is Collider collider) changedColliders.Add(collider);
        else if (member is Joint joint) changedJoints.Add(joint);
        else if (member is Rigidbody body) body.ListForStep();
    }

    internal void ListBody(Rigidbody body) => listedBodies.Add(body);

    /// <summary>Registry places may have moved or bodies regrouped: every collider, body and joint is looked at again.</summary>
    private void LookAtEverything() => compareAllColliders = markAllJoints = gatherAllBodies = true;

    /// <summary>A new step length or substep count: every body's settings and every joint's drive are looked at again.</summary>
    private void NoteStepLength()
    {
        if (stepSeconds == markedStepSeconds && substeps == markedSubsteps) return;
        markedStepSeconds = stepSeconds;
        markedSubsteps = substeps;
        markAllJoints = gatherAllBodies = true;
    }

    /// <summary>
    /// Decides which bodies the survey gathers (main thread, after the moved bodies are flagged):
    /// the listed ones; the others get nothing to do, but for those game code moved, which go to
    /// the main thread as their gathering would send them.
    /// </summary>
    private void BeginBodyGathering()
    {
        (visitedBodies, listedBodies) = (listedBodies, visitedBodies);
        for (int i = 0; i < visitedBodies.Count; i++) visitedBodies[i].IsListed = false;
        if (gatherAllBodies)
        {
            visitedBodies.Clear();
            bodyVisits = bodies.Count;
            return;
        }
        Array.Clear(bodyFlags, 0, bodies.Count);
        var moved = movedFlags.AsSpan(0, bodies.Count);
        for (int i = NextFlagged(moved, 0); i >= 0; i = NextFlagged(moved, i + 1))
            if (bodies[i] is { Rigidbody: not null, Body: not null }) bodyFlags[i] = BodyNeedsMainThread;
        bodyVisits = visitedBodies.Count;
    }

    /// <summary>The body place (depth order) of listed body <paramref name="n"/>, or -1 for one that left.</summary>
    private int BodyVisit(int n)
    {
        var rb = visitedBodies[n];
        return rb.World == this && rb.Binding is { Removed: false, Body: not null } b ? b.Index : -1;
    }

    private void EndBodyGathering()
    {
        visitedBodies.Clear();
        gatherAllBodies = false;
    }

    /// <summary>Keeps the watched colliders; the structure pass calls it once it set every collider's owner.</summary>
    private void WatchColliders()
    {
        watchedColliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.IsWatched = c is MeshCollider || c.Transform != c.Owner?.Anchor;
            if (c.IsWatched) watchedColliders.Add(c);
        }
    }

    /// <summary>Decides which colliders the comparison looks at (main thread, before it).</summary>
    private void BeginColliderComparison()
    {
        // A scale or layer write anywhere in the scene may reshape or refilter any collider.
        if (scene.ShapeVersion != seenShapeVersion)
        {
            seenShapeVersion = scene.ShapeVersion;
            compareAllColliders = true;
        }
        colliderVisits = compareAllColliders ? colliders.Count : watchedColliders.Count + changedColliders.Count;
    }

    /// <summary>The collider at place <paramref name="n"/> of the comparison, or null for one to skip (left, or watched anyway).</summary>
    private Collider? ColliderVisit(int n)
    {
        if (compareAllColliders) return colliders[n];
        if (n < watchedColliders.Count) return watchedColliders[n];
        var c = changedColliders[n - watchedColliders.Count];
        return c.World != this || c.RegistryIndex < 0 || c.IsWatched ? null : c;
    }

    /// <summary>After the changes the comparison found were acted on: the marks are spent.</summary>
    private void EndColliderComparison()
    {
        for (int i = 0; i < changedColliders.Count; i++) changedColliders[i].IsMarkedChanged = false;
        changedColliders.Clear();
        compareAllColliders = false;
    }

    /// <summary>
    /// Decides which joints the survey looks at (main thread, before it) and gives the others the
    /// flags their last look found. Marks made from here on wait for the next step.
    /// </summary>
    private void BeginJointMarking()
    {
        (visitedJoints, changedJoints) = (changedJoints, visitedJoints);
        for (int i = 0; i < visitedJoints.Count; i++) visitedJoints[i].IsMarkedChanged = false;
        if (markAllJoints)
        {
            for (int i = 0; i < visitedJoints.Count; i++) visitedJoints[i].IsMarkedBeyondDrive = false;
            visitedJoints.Clear();
            jointVisits = joints.Count;
            return;
        }
        Array.Copy(steadyJointFlags, jointFlags, joints.Count);
        jointVisits = visitedJoints.Count;
    }

    /// <summary>The joint at place <paramref name="n"/> of the survey, or null for one that left.</summary>
    private Joint? JointVisit(int n)
    {
        if (markAllJoints) return joints[n];
        var j = visitedJoints[n];
        return j.World != this || j.RegistryIndex < 0 ? null : j;
    }

    private void EndJointMarking()
    {
        if (!markAllJoints)
            for (int i = 0; i < visitedJoints.Count; i++) visitedJoints[i].IsMarkedBeyondDrive = false;
        visitedJoints.Clear();
        markAllJoints = false;
    }
}
