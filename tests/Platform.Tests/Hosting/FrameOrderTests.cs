/*
 * Pins down the order in which the engine loop runs its phases and hooks within a frame. Recorder
 * behaviours and fake world, pointer, input and renderer objects append short strings to one
 * shared list, and the tests compare that list with the expected sequence. Tests clear the list
 * after setup or a warm-up frame, so that only the frame under test is compared. Most go through
 * the headless host; the phase order test calls the loop directly to pass its own input and
 * renderer.
 */
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.Hosting;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<string> calls = new();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set before the object joins the scene, because the enable hook already writes to
        /// it.
        /// </summary>
        public List<string> Calls = null!;
        public string Label = "";
        protected internal override void OnEnable() => Calls.Add(Label + ".enable");
        protected internal override void OnStart() => Calls.Add(Label + ".start");
        protected internal override void OnFrame() => Calls.Add(Label + ".frame");
        protected internal override void OnLateFrame() => Calls.Add(Label + ".late");
        /// <summary>
        /// Records the delta time seen inside a physics step, which is the fixed step: 1/60 s
        /// prints as 0.0167. The invariant culture keeps the decimal point the same on every
        /// machine.
        /// </summary>
        protected internal override void OnPhysicsStep() => Calls.Add(Label + ".step dt=" + Time.DeltaTime.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture));
    }

    [ExecutionOrder(-100)]
    private sealed class EarlyRecorder : Behaviour
    {
        /// <summary>
        /// Can be set after the component is added to a live object, since only the frame hook uses
        /// it.
        /// </summary>
        public List<string> Calls = null!;
        protected internal override void OnFrame() => Calls.Add("early.frame");
    }

    private sealed class FakeWorld(List<string> calls) : IPhysicsWorld
    {
        public void Step(float deltaSeconds) => calls.Add("world.step");
        public void DispatchEvents() => calls.Add("world.events");
        /// <summary>
        /// Records nothing, so the expected sequences say nothing about when drawn poses are
        /// prepared.
        /// </summary>
        public void PrepareDrawnPoses(float stepFraction) { }
    }

    private sealed class FakePointer(List<string> calls) : IPointerEventDispatcher
    {
        public void Dispatch(InputState input) => calls.Add("pointer");
    }

    /// <summary>Records each render with the names of the scene's root objects it is given to draw.</summary>
    private sealed class FakeRenderer(List<string> calls) : IRenderer
    {
        public void Render(Ragdrag.Platform.Scene.Scene scene)
            => calls.Add("render " + string.Join(",", scene.RootObjects.Select(o => o.Name)));
    }

    /// <summary>Destroys its target from its frame hook, as a level change destroys the old level.</summary>
    private sealed class Destroyer : Behaviour
    {
        public SceneObject? Target;
        protected internal override void OnFrame()
        {
            if (Target is not null) Engine.Current.Destroy(Target);
            // Cleared so that later frames do not destroy the same object again.
            Target = null;
        }
    }

    private sealed class FakeInput(List<string> calls) : IInputSource
    {
        public void Poll(InputState state) => calls.Add("input");
    }

    private Recorder Add(string label)
    {
        // Built detached so the fields are set before the enable hook runs.
        var obj = new SceneObject(label);
        // The object is not in a scene yet, so adding the component runs no enable hook; AddRoot
        // below triggers it, with the list and label in place.
        var r = obj.AddComponent<Recorder>();
        r.Calls = calls;
        r.Label = label;
        host.Engine.Scene.AddRoot(obj);
        return r;
    }

    [Fact]
    public void OneFrameRunsThePhasesInTheirFixedOrder()
    {
        // Captures log lines so the test can show that the frame ran without logging anything,
        // such as an exception caught in a hook.
        var log = new List<LogLine>();
        host.Engine.Log.Captured = log;
        var scene = host.Engine.Scene;
        scene.Physics = new FakeWorld(calls);
        scene.PointerEvents = new FakePointer(calls);
        var a = Add("a");
        var destroyed = host.Engine.Scene.CreateObject("gone");
        var destroyer = host.Engine.Scene.CreateObject("destroyer").AddComponent<Destroyer>();
        // Drops the enable line written during setup.
        calls.Clear();

        // A behaviour gets physics steps only once it has started, so its first frame has none.
        host.Engine.Loop.RunFrame(1f / 60f, new FakeInput(calls), new FakeRenderer(calls));
        Assert.Equal(new[] { "input", "pointer", "world.step", "world.events", "a.start", "a.frame", "a.late", "render a,gone,destroyer" }, calls);
        Assert.Empty(log);

        // Destroyed by a frame hook: still there for the rest of the frame's logic, gone before it is drawn.
        calls.Clear();
        // Set between frames, so the destroyer acts in the next frame's OnFrame. The late hook
        // still runs after that, and the render line then lacks "gone".
        destroyer.Target = destroyed;
        host.Engine.Loop.RunFrame(1f / 60f, new FakeInput(calls), new FakeRenderer(calls));
        Assert.Equal(new[]
        {
            "input", "pointer",
            "a.step dt=0.0167", "world.step", "world.events",
            "a.frame", "a.late", "render a,destroyer",
        }, calls);
        Assert.True(destroyed.IsDestroyed);
        Assert.NotNull(a);
    }

    [Fact]
    public void PhasesAreAnnouncedInOrder()
    {
        var phases = new List<FramePhase>();
        host.Engine.Loop.PhaseStarting += phases.Add;
        host.RunFrame();
        // Enum.GetValues sorts by numeric value, so the values of FramePhase must follow the order
        // in which the loop runs them, and each phase must be announced once per frame.
        Assert.Equal(Enum.GetValues<FramePhase>(), phases);
    }

    [Fact]
    public void ExecutionOrderPutsLowerOrdersFirstAndKeepsEnableOrderOtherwise()
    {
        Add("first");
        Add("second");
        // Added last but expected first: its order of -100 outranks the two recorders, which carry
        // no order and so keep the sequence in which they were enabled.
        var early = host.Engine.Scene.CreateObject("early").AddComponent<EarlyRecorder>();
        early.Calls = calls;
        host.RunFrame();
        var frames = calls.Where(c => c.EndsWith(".frame", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "early.frame", "first.frame", "second.frame" }, frames);
    }

    [Fact]
    public void BehaviourEnabledDuringTheFrameStartsAndUpdatesFromTheNextFrame()
    {
        var spawner = host.Engine.Scene.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Calls = calls;
        host.RunFrame();
        // The spawner adds the object in the middle of the frame phase, so its enable hook runs at
        // once, but start, frame and late hooks wait for the next frame.
        Assert.Equal(new[] { "late.enable" }, calls.Where(c => c.StartsWith("late.", StringComparison.Ordinal)));
        calls.Clear();
        host.RunFrame();
        // The filter would also let "late.step" lines through; none is expected, because physics
        // steps come before the start phase and the behaviour has not started by then.
        Assert.Equal(new[] { "late.start", "late.frame", "late.late" }, calls.Where(c => c.StartsWith("late.", StringComparison.Ordinal)));
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Calls = null!;
        private bool spawned;

        protected internal override void OnFrame()
        {
            if (spawned) return;
            spawned = true;
            var r = new SceneObject("late").AddComponent<Recorder>();
            r.Calls = Calls;
            r.Label = "late";
            // Comes after the fields are set, as the enable hook runs here.
            Engine.Current.Scene.AddRoot(r.SceneObject);
        }
    }

    /// <summary>
    /// The step is 1/60 s, so a frame of 1/30 s gives 2 steps. A frame of 1 s would need 60 but
    /// stops at 8.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1)]
    [InlineData(1f / 30f, 1f, 2)]
    [InlineData(1f / 120f, 1f, 0)] // half a step: none this frame
    [InlineData(1f / 60f, 0f, 0)]  // time scale 0 pauses physics
    [InlineData(1f, 1f, 8)]        // a stall is capped
    public void FixedStepsFollowTheScaledAccumulatedTime(float frameDelta, float timeScale, int expectedSteps)
    {
        Add("a");
        // A warm-up frame starts the recorder; without it no step would reach its hook and the
        // counts would be 0.
        host.RunFrame();
        host.Engine.Time.TimeScale = timeScale;
        host.FrameDeltaSeconds = frameDelta;
        calls.Clear();
        host.RunFrame();
        Assert.Equal(expectedSteps, calls.Count(c => c.StartsWith("a.step", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedWithItsPlaceAndTheFrameGoesOn()
    {
        var log = new List<LogLine>();
        host.Engine.Log.Captured = log;
        var parent = host.Engine.Scene.CreateObject("Level");
        host.Engine.Scene.CreateObject("Boom", parent.Transform).AddComponent<Thrower>();
        Add("after");
        host.RunFrames(2);
        var errors = log.Where(l => l.Level == LogLevel.Error).ToList();
        // One error for each of the two frames: a behaviour that throws stays enabled and is
        // called again.
        Assert.Equal(2, errors.Count);
        Assert.Contains("[OnFrame]", errors[0].Text, StringComparison.Ordinal);
        Assert.Contains("Thrower", errors[0].Text, StringComparison.Ordinal);
        Assert.Contains("'Level/Boom'", errors[0].Text, StringComparison.Ordinal);
        // The recorder was added after the thrower, so its two frame lines show that the exception
        // did not cut the phase short.
        Assert.Equal(2, calls.Count(c => c == "after.frame"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
