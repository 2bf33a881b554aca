using System.Diagnostics;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Diagnostics;

public sealed class FrameTimingsTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private FrameTimings timings = new(capacity: 8);
    private ManualClock? clock;

    public FrameTimingsTests() => host.Engine.Loop.Timings = timings;

    public void Dispose() => host.Dispose();

    /// <summary>A clock in milliseconds that moves only when the test spends time on it.</summary>
    private sealed class ManualClock : TimeProvider
    {
        public long Now { get; set; }

        public override long GetTimestamp() => Now;

        public override long TimestampFrequency => 1000;
    }

    /// <summary>Times the frames by a clock that only the hooks move, so every section takes exactly what it spends.</summary>
    private void UseManualClock()
    {
        clock = new ManualClock();
        timings = new FrameTimings(capacity: 8, clock);
        host.Engine.Loop.Timings = timings;
    }

    /// <summary>Takes <paramref name="milliseconds"/>: on the manual clock when the test uses one, else by spinning.</summary>
    private void Spend(double milliseconds)
    {
        if (clock is not null)
        {
            clock.Now += (long)milliseconds;
            return;
        }
        long end = Stopwatch.GetTimestamp() + (long)(milliseconds * Stopwatch.Frequency / 1000.0);
        while (Stopwatch.GetTimestamp() < end) { }
    }

    /// <summary>Spends a known time in each hook it has; <see cref="SlowFrame"/> makes one frame hook much slower.</summary>
    private sealed class Busy : Behaviour
    {
        public int SlowFrame = -1;
        public Action<double> Spend = null!;
        protected internal override void OnPhysicsStep() => Spend(2);
        protected internal override void OnFrame() => Spend(Time.FrameCount == SlowFrame ? 150 : 3);
        protected internal override void OnLateFrame() => Spend(1);
    }

    private sealed class SlowRenderer(Action<double> spend) : IRenderer
    {
        public void Render(Scene.Scene scene) => spend(1.5);
    }

    private Busy AddBusyBody()
    {
        var obj = host.Engine.Scene.CreateObject("Busy");
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>();
        var busy = obj.AddComponent<Busy>();
        busy.Spend = Spend;
        return busy;
    }

    [Fact]
    public void Each_section_holds_the_time_spent_in_it_and_the_frame_counts_its_steps()
    {
        AddBusyBody();
        host.Renderer = new SlowRenderer(Spend);
        host.FrameDeltaSeconds = 2f / 60f;
        host.RunFrame(); // the hooks start after the first frame's steps
        timings.Clear();
        host.RunFrames(7);

        // Spinning sets a floor under each section's time; a loaded machine may add to any section, so
        // the sections that spin nowhere are held by their least time over the frames.
        Assert.Equal(6, timings.Count); // the last frame completes when the next begins
        var least = new float[FrameTimings.SectionCount];
        Array.Fill(least, float.MaxValue);
        for (int age = 0; age < timings.Count; age++)
        {
            Assert.Equal(2, timings.FixedSteps(age));
            Assert.True(timings.Milliseconds(age, FrameSection.StepHooks) >= 4f, "2 ms in each of two steps");
            Assert.True(timings.Milliseconds(age, FrameSection.Frame) >= 3f);
            Assert.True(timings.Milliseconds(age, FrameSection.LateFrame) >= 1f);
            Assert.True(timings.Milliseconds(age, FrameSection.Render) >= 1.5f);
            Assert.True(timings.Milliseconds(age, FrameSection.WorldStep) > 0f, "the world stepped");
            float sum = 0f;
            foreach (var section in Enum.GetValues<FrameSection>())
            {
                sum += timings.Milliseconds(age, section);
                least[(int)section] = Math.Min(least[(int)section], timings.Milliseconds(age, section));
            }
            Assert.Equal(sum, timings.TotalMilliseconds(age), 3);
        }
        foreach (var idle in new[] { FrameSection.Input, FrameSection.PointerEvents, FrameSection.Start, FrameSection.Destroy, FrameSection.Present })
            Assert.True(least[(int)idle] < 2f, $"{idle} took {least[(int)idle]} ms in every frame");
        Assert.True(timings.MeanMilliseconds(FrameSection.Frame) >= 3f);
    }

    [Fact]
    public void The_slowest_frame_is_found_by_its_age_and_clearing_forgets_every_frame()
    {
        UseManualClock();
        AddBusyBody().SlowFrame = 6;
        host.RunFrames(3); // the first frames compile and build the world
        timings.Clear();
        host.RunFrames(5); // frames 4 to 7 complete; frame 6 is one older than the newest
        Assert.Equal(4, timings.Count);
        Assert.Equal(1, timings.SlowestAge());
        Assert.Equal(150f + 2f + 1f, timings.TotalMilliseconds(1));
        timings.Clear();
        Assert.Equal((0, -1), (timings.Count, timings.SlowestAge()));
        Assert.Equal(0f, timings.MeanMilliseconds(FrameSection.Frame));
    }

    [Fact]
    public void A_wait_the_host_enters_after_the_frame_is_kept_apart_from_its_work_and_the_slowest_frame_is_the_one_that_worked_longest()
    {
        UseManualClock();
        var busy = AddBusyBody();
        host.RunFrames(3);
        timings.Clear();
        busy.SlowFrame = 6;
        // Frames 4 to 8: each waits after its work the way a paced window does, frame 5 far longer than frame 6 works.
        for (int frame = 4; frame <= 8; frame++)
        {
            host.RunFrame();
            timings.Enter(FrameSection.Wait);
            Spend(frame == 5 ? 200 : 4);
        }
        host.RunFrame();
        Assert.Equal(5, timings.Count);
        for (int age = 0; age < timings.Count; age++)
        {
            float wait = timings.Milliseconds(age, FrameSection.Wait);
            Assert.True(wait == (age == 3 ? 200f : 4f), $"age {age} waited {wait} ms");
            Assert.Equal(timings.TotalMilliseconds(age) - wait, timings.WorkMilliseconds(age), 3);
        }
        Assert.Equal(150f + 2f + 1f, timings.WorkMilliseconds(2));
        Assert.Equal(2, timings.SlowestAge()); // frame 6 worked longest; frame 5 only waited
    }

    [Fact]
    public void The_ring_keeps_the_newest_frames_and_ages_count_back_from_the_newest()
    {
        AddBusyBody();
        // Each frame's step count tags it: frame k runs k % 3 steps.
        for (int k = 1; k <= 13; k++)
        {
            // The remainder is taken before the division: frame 5 gets 2 / 60 s and so two steps.
            host.FrameDeltaSeconds = k % 3 / 60f;
            host.RunFrame();
        }
        Assert.Equal(timings.Capacity, timings.Count);
        // Frame 13 is still open, so the eight kept frames are 12 down to 5: age 0 expects 12 % 3
        // = 0 steps and age 7 expects 5 % 3 = 2.
        for (int age = 0; age < timings.Count; age++) Assert.Equal((12 - age) % 3, timings.FixedSteps(age));
        Assert.Throws<ArgumentOutOfRangeException>(() => timings.Milliseconds(timings.Capacity, FrameSection.Frame));
        Assert.Throws<ArgumentOutOfRangeException>(() => timings.FixedSteps(-1));
    }

    [Fact]
    public void Measuring_and_reading_the_timings_allocate_nothing()
    {
        var obj = host.Engine.Scene.CreateObject("Body");
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<BoxCollider>();
        host.RunFrames(20);
        float seen = 0f;
        int allocating = Allocations.AllocatingSamples(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                host.RunFrame();
                seen += timings.MeanMilliseconds(FrameSection.WorldStep) + timings.TotalMilliseconds(timings.SlowestAge());
            }
        });
        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
        Assert.True(seen > 0f);
    }
}
