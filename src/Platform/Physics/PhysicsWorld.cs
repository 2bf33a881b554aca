using System.Diagnostics;
using Jitter2;
using Batch = Jitter2.Parallelization.Parallel.Batch;
using JWorld = Jitter2.World;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// The physics world of one scene, over a Jitter2 world. It is created on demand: the first
/// rigid body, collider, joint or constant force that becomes live in a scene creates it and sets
/// <see cref="Scene.Scene.Physics"/>; when the last of them leaves, the world frees its solver and
/// clears the property again (as does disposing the engine). The frame loop calls
/// <see cref="Step"/> and <see cref="DispatchEvents"/> once per fixed step. Main thread only; the
/// solver may use worker threads inside <see cref="Step"/>, where no game code runs.
/// </summary>
/// <remarks>
/// One step: settings are copied into the solver; compound bodies are regrouped when objects
/// were added, removed, activated or reparented; colliders whose settings, placement or scale
/// changed are rebuilt; joints are made or rebuilt and their drives follow their settings;
/// transforms written since the last step move their bodies (kinematic bodies by velocity); the
/// forces of the step become velocity changes; the solver steps; joints measure their load and
/// break; body poses are written to the transforms, parents before children; contact and trigger
/// pairs are compared with the last step and their enter, stay and exit hooks are queued for
/// <see cref="DispatchEvents"/>.
/// </remarks>
public sealed partial class PhysicsWorld : IPhysicsWorld, IDisposable
{
    private readonly Scene.Scene scene;
    private readonly PhysicsSettings settings;
    private readonly JWorld world;
    private readonly List<Rigidbody> rigidbodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Joint> joints = new();
    private readonly List<ConstantForce> constantForces = new();
    private int registeredCount;
    private bool disposed;
    private int stepCount;
    private float stepSeconds = EngineTime.DefaultFixedDeltaTime;
    private int substeps = 1;

    private PhysicsWorld(Scene.Scene scene, PhysicsSettings settings)
    {
        this.scene = scene;
        this.settings = settings;
        world = new JWorld { SolveMode = SolveMode.Deterministic, ThreadModel = JWorld.ThreadModelType.Regular };
        world.BroadPhaseFilter = new LayerFilter(this);
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += OnPostSubStep;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        survey = Survey;
        measureAndWriteBack = MeasureAndWriteBackFamilies;
        compareColliders = CompareColliders;
    }

    /// <summary>The world of <paramref name="scene"/>, created (with the current engine's settings) when it has none yet.</summary>
    /// <exception cref="InvalidOperationException">The scene already has a physics world of another kind.</exception>
    public static PhysicsWorld Of(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        switch (scene.Physics)
        {
            case PhysicsWorld existing: return existing;
            case null:
                var created = new PhysicsWorld(scene, PhysicsSettings.Of(Engine.Current));
                scene.Physics = created;
                return created;
            default:
                throw new InvalidOperationException($"Scene '{scene.Name}' has a physics world of type {scene.Physics.GetType().Name}; rigid bodies and colliders need a {nameof(PhysicsWorld)}. Leave Scene.Physics null and the first body creates one.");
        }
    }

    /// <summary>The world of <paramref name="scene"/>, or null when nothing physical lives in it.</summary>
    public static PhysicsWorld? Find(Scene.Scene scene) => scene.Physics as PhysicsWorld;

    public PhysicsSettings Settings => settings;

    /// <summary>Bodies in the solver: one per rigid body and one per static collider.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Fixed steps run so far.</summary>
    public int StepCount => stepCount;

    public bool IsDisposed => disposed;

    /// <inheritdoc/>
    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(deltaSeconds);
        stepCount++;
        stepSeconds = deltaSeconds;
        substeps = settings.SubstepCount;
        long start = Stopwatch.GetTimestamp();
        forkJoins = 0;
        ApplyWorldSettings();
        PrepareStep();
        start = Lap(StepPhase.Prepare, start);
        PrepareBodies();
        BeginContactStep();
        start = Lap(StepPhase.Bodies, start);
        substepsDone = 0;
        world.Step(deltaSeconds, multiThread: multithreaded);
        start = Lap(StepPhase.Solver, start);
        MeasureAndWriteBack();
        start = Lap(StepPhase.WriteBack, start);
        FinishJoints();
        start = Lap(StepPhase.FinishJoints, start);
        // Contacts first: putting a moving kinematic body exactly on its target pose clears the
        // solver's record of which contacts touched, so its hits would never reach the hooks.
        UpdateContacts();
        start = Lap(StepPhase.Contacts, start);
        FinishWriteBack();
        start = Lap(StepPhase.WriteBack, start);
        UpdateTriggers();
        Lap(StepPhase.Triggers, start);
        ForkJoinsLastStep = forkJoins;
    }

    private readonly long[] phaseTicks = new long[Enum.GetValues<StepPhase>().Length];

    /// <summary>Wall time spent in <paramref name="phase"/> over every step so far, seconds (a development view of where a step goes).</summary>
    public double PhaseSeconds(StepPhase phase) => (double)phaseTicks[(int)phase] / Stopwatch.Frequency;

    private long Lap(StepPhase phase, long start)
    {
        long now = Stopwatch.GetTimestamp();
        phaseTicks[(int)phase] += now - start;
        return now;
    }

    /// <summary>
    /// Brings the solver in line with the scene without stepping: regroups bodies, rebuilds changed
    /// colliders and moves bodies whose transforms were written. Queries call it themselves.
    /// </summary>
    public void SyncTransforms()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Prepare(forQuery: true);
    }

    private void ApplyWorldSettings()
    {
        world.Gravity = settings.Gravity;
        gravityStepSpeed = settings.Gravity.Length() * stepSeconds;
        world.SolverIterations = (settings.DefaultSolverIterations, settings.RelaxationIterations);
        world.SubstepCount = settings.SubstepCount;
        world.AllowDeactivation = settings.AllowSleeping;
        if (settings.MatrixVersion != matrixVersion)
        {
            matrixVersion = settings.MatrixVersion;
            settings.CollisionMatrix.CopyTo(collisionMatrix);
            DropAllContacts();
        }
    }

    /// <summary>Adds an enabled component to the registry of its kind.</summary>
    internal void Register(PhysicsComponent member)
    {
        member.World = this;
        switch (member)
        {
            case Rigidbody body: Add(rigidbodies, body); break;
            case Collider collider:
                collider.Id = ++lastColliderId;
                Add(colliders, collider);
                break;
            case Joint joint: Add(joints, joint); break;
            case ConstantForce force: Add(constantForces, force); break;
            default: throw new ArgumentException($"{member.GetType().Name} is not a kind the physics world keeps.", nameof(member));
        }
        member.IsMarkedChanged = member.IsMarkedBeyondDrive = false;
        if (member is Rigidbody listed) listed.IsListed = false;
        registeredCount++;
        structureDirty = true;
        LookAtEverything();
    }

    /// <summary>Takes a disabled component out of its registry; the last one out frees the world.</summary>
    internal void Unregister(PhysicsComponent member)
    {
        switch (member)
        {
            case Rigidbody body:
                RemoveAt(rigidbodies, body.RegistryIndex);
                if (body.Binding is { } binding) leavingBodies.Add(binding);
                body.Binding = null;
                body.HasMoveTarget = false;
                break;
            case Collider collider:
                RemoveAt(colliders, collider.RegistryIndex);
                leavingColliders.Add(collider);
                break;
            case Joint joint:
                RemoveAt(joints, joint.RegistryIndex);
                ReleaseJoint(joint);
                break;
            case ConstantForce force: RemoveAt(constantForces, force.RegistryIndex); break;
        }
        member.RegistryIndex = -1;
        member.World = null;
        structureDirty = true;
        LookAtEverything();
        if (--registeredCount == 0) Dispose();
    }

    private static void Add<T>(List<T> registry, T member) where T : PhysicsComponent
    {
        member.RegistryIndex = registry.Count;
        registry.Add(member);
    }

    /// <summary>Swap-removes index <paramref name="index"/>, keeping the moved item's stored index right.</summary>
    private static void RemoveAt<T>(List<T> list, int index) where T : PhysicsComponent
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            list[index].RegistryIndex = index;
        }
        list.RemoveAt(last);
    }
    /// <summary>Frees the solver and detaches the world from its scene. Components still in it stop taking part.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var b in rigidbodies) { b.World = null; b.Binding = null; }
        foreach (var c in colliders) Forget(c);
        foreach (var c in leavingColliders) Forget(c);
        leavingColliders.Clear();
        leavingBodies.Clear();
        foreach (var b in bodies) b.Anchor.RemoveDriver(b);
        movedBodies.Clear();
        familiesSeenAwake = 0;
        foreach (var j in joints) { j.World = null; j.IsBuilt = false; j.BindingA = j.BindingB = null; }
        foreach (var f in constantForces) f.World = null;
        rigidbodies.Clear();
        colliders.Clear();
        joints.Clear();
        constantForces.Clear();
        bodies.Clear();
        familyStarts.Clear();
        measuredJoints.Clear();
        changedColliders.Clear();
        watchedColliders.Clear();
        changedJoints.Clear();
        visitedJoints.Clear();
        listedBodies.Clear();
        visitedBodies.Clear();
        events.Clear();
        world.Dispose();
        if (scene.Physics == this) scene.Physics = null;

        static void Forget(Collider c)
        {
            c.World = null;
            c.Owner = null;
            c.StaticBinding = null;
            c.Shapes.Clear();
            c.Pairs.Clear();
        }
    }
}
