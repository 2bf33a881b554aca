using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Hosting;

/// <summary>
/// The one owner of the frame order. Each <see cref="RunFrame"/> runs, in this order:
/// input → pointer events → fixed steps (physics-step hooks, world step, physics hooks) → drawn
/// poses between the last two steps → start hooks → frame hooks → late-frame hooks → deferred
/// destruction → render. Game code relies on it:
/// pointer events arrive before the main manager's frame hook, one-frame flags are cleared in
/// late-frame hooks, and what the frame's logic destroyed is gone before the frame is drawn (a level
/// change shows only the new level). While <see cref="IsPaused"/>, frames only poll input, destroy
/// and render. Main thread only; allocates nothing per frame.
/// </summary>
public sealed class FrameLoop
{
    private readonly Engine engine;

    internal FrameLoop(Engine engine) => this.engine = engine;

    /// <summary>
    /// Raised as each phase begins, on the main thread. Tests pin the frame order with it, and engine
    /// services that must tick at a fixed point of the frame (the offline SDK simulators raise their
    /// callbacks as the frame phase begins) subscribe to it; handlers must not allocate per frame.
    /// </summary>
    public event Action<FramePhase>? PhaseStarting;

    /// <summary>Measures each section of every frame while set (a development tool); null measures nothing.</summary>
    public FrameTimings? Timings { get; set; }

    /// <summary>
    /// While true, a frame only polls input, finishes destruction and renders: time, physics and every
    /// hook stand still, so the scene can be looked at (a development tool). <see cref="StepOnce"/> lets
    /// whole frames through, each of the delta it is run with.
    /// </summary>
    public bool IsPaused { get; set; }

    private int stepsAllowed;

    /// <summary>While paused, lets the next frame run whole; does nothing otherwise.</summary>
    public void StepOnce()
    {
        if (IsPaused) stepsAllowed++;
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaSeconds"/>.</summary>
    public void RunFrame(float unscaledDeltaSeconds, IInputSource? input = null, IRenderer? renderer = null)
    {
        Timings?.BeginFrame();
        if (!IsPaused) stepsAllowed = 0;
        else if (stepsAllowed > 0) stepsAllowed--;
        else
        {
            RunHeldFrame(input, renderer);
            return;
        }
        var time = engine.Time;
        var scene = engine.Scene;
        var hooks = scene.HookRegistry;
        time.BeginFrame(unscaledDeltaSeconds);

        Begin(FramePhase.Input);
        engine.Input.BeginFrame();
        input?.Poll(engine.Input);

        Begin(FramePhase.PointerEvents);
        scene.PointerEvents?.Dispatch(engine.Input);

        Begin(FramePhase.FixedSteps);
        RunFixedSteps(scene, hooks, time, Timings);
        Timings?.Enter(FrameSection.DrawnPoses);
        PrepareDrawnPoses(scene, time);

        Begin(FramePhase.Start);
        RunStarts(hooks.PendingStart);

        Begin(FramePhase.Frame);
        Walk(hooks.Frame, HookKind.OnFrame);

        Begin(FramePhase.LateFrame);
        Walk(hooks.LateFrame, HookKind.OnLateFrame);

        Begin(FramePhase.Destroy);
        engine.FlushDestroyed();

        Begin(FramePhase.Render);
        renderer?.Render(scene);
        Timings?.Enter(FrameSection.Present);
    }

    /// <summary>A paused frame: the clock does not move and no hook runs.</summary>
    private void RunHeldFrame(IInputSource? input, IRenderer? renderer)
    {
        Begin(FramePhase.Input);
        engine.Input.BeginFrame();
        input?.Poll(engine.Input);
        Begin(FramePhase.Destroy);
        engine.FlushDestroyed();
        Begin(FramePhase.Render);
        renderer?.Render(engine.Scene);
        Timings?.Enter(FrameSection.Present);
    }

    private void Begin(FramePhase phase)
    {
        Timings?.Enter(SectionOf(phase));
        PhaseStarting?.Invoke(phase);
    }

    private static FrameSection SectionOf(FramePhase phase) => phase switch
    {
        FramePhase.Input => FrameSection.Input,
        FramePhase.PointerEvents => FrameSection.PointerEvents,
        FramePhase.FixedSteps => FrameSection.StepHooks,
        FramePhase.Start => FrameSection.Start,
        FramePhase.Frame => FrameSection.Frame,
        FramePhase.LateFrame => FrameSection.LateFrame,
        FramePhase.Render => FrameSection.Render,
        _ => FrameSection.Destroy,
    };

    private static void RunFixedSteps(Scene.Scene scene, HookRegistry hooks, EngineTime time, FrameTimings? timings)
    {
        float step = time.FixedDeltaTime;
        int steps = 0;
        // A tiny tolerance keeps a frame of exactly one step from being split by rounding.
        while (time.FixedAccumulator >= step * 0.9999f)
        {
            time.FixedAccumulator -= step;
            if (++steps > time.MaxFixedStepsPerFrame)
            {
                time.FixedAccumulator = 0f;
                break;
            }
            time.IsInPhysicsStep = true;
            timings?.CountFixedStep();
            try
            {
                timings?.Enter(FrameSection.StepHooks);
                Walk(hooks.PhysicsStep, HookKind.OnPhysicsStep);
                if (scene.Physics is { } physics)
                {
                    timings?.Enter(FrameSection.WorldStep);
                    physics.Step(step);
                    timings?.Enter(FrameSection.PhysicsHooks);
                    physics.DispatchEvents();
                }
            }
            finally
            {
                time.IsInPhysicsStep = false;
            }
        }
        if (time.FixedAccumulator < 0f) time.FixedAccumulator = 0f;
    }

    private static void PrepareDrawnPoses(Scene.Scene scene, EngineTime time)
    {
        scene.DrawnPoseStamp++;
        scene.Physics?.PrepareDrawnPoses(time.FixedAccumulator / time.FixedDeltaTime);
    }

    private static void RunStarts(List<Behaviour> pending)
    {
        // Start hooks may enable more behaviours; those start in this same phase.
        for (int i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            b.IsStartPending = false;
            if (!b.IsActiveAndEnabled || b.HasStarted) continue;
            b.HasStarted = true;
            HookInvoker.Invoke(b, HookKind.OnStart);
        }
        pending.Clear();
    }

    private static void Walk(HookList list, HookKind hook)
    {
        list.BeginWalk();
        try
        {
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var b = list[i];
                if (b.IsActiveAndEnabled && b.HasStarted) HookInvoker.Invoke(b, hook);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }
}
