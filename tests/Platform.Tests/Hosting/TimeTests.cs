/*
 * Checks the engine clock's scaled and unscaled readings, and which engine counts as current on a
 * thread.
 */
namespace Ragdrag.Platform.Tests.Hosting;

public sealed class TimeTests
{
    private sealed class DeltaProbe : Behaviour
    {
        /// <summary>
        /// Starting at -1, a value no delta takes here, shows up a hook that never ran.
        /// </summary>
        public float InStep = -1, InFrame = -1, UnscaledInFrame = -1;
        protected internal override void OnPhysicsStep() => InStep = Time.DeltaTime;
        protected internal override void OnFrame()
        {
            InFrame = Time.DeltaTime;
            UnscaledInFrame = Time.UnscaledDeltaTime;
        }
    }

    [Fact]
    public void FrameDeltaIsScaledAndReadsAsTheFixedStepInsidePhysicsSteps()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false }) { FrameDeltaSeconds = 0.05f };
        var probe = host.Engine.Scene.CreateObject("p").AddComponent<DeltaProbe>();
        host.Engine.Time.TimeScale = 0.5f;
        // Four frames of 0.05 s give 0.2 s unscaled and, at half speed, 0.1 s of game time. The
        // fixed step stays 1/60 s, as scaling changes how many steps run and not their length.
        host.RunFrames(4);
        Assert.Equal(1f / 60f, probe.InStep);
        Assert.Equal(0.025f, probe.InFrame, 6);
        Assert.Equal(0.05f, probe.UnscaledInFrame, 6);
        Assert.Equal(0.1f, host.Engine.Time.GameTime, 5);
        Assert.Equal(0.2f, host.Engine.Time.UnscaledGameTime, 5);
        Assert.Equal(4, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void NegativeTimeScaleIsRefused()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.TimeScale = -1f);
    }

    [Fact]
    public void EachThreadHasItsOwnCurrentEngineAndDisposeRestoresThePrevious()
    {
        using var outer = new Engine(new EngineOptions { LogToConsole = false });
        using (var inner = new Engine(new EngineOptions { LogToConsole = false }))
        {
            Assert.Same(inner, Engine.Current);
        }
        Assert.Same(outer, Engine.Current);
        Engine? other = null;
        // Reads the property on a new thread, where the outer engine must not be visible. Join
        // makes sure the result is there before it is compared.
        var thread = new Thread(() => other = Engine.Current);
        thread.Start();
        thread.Join();
        Assert.NotSame(outer, other);
    }
}
