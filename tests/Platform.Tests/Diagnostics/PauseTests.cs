/*
 * Compares a paused loop with a running one, using a falling ball whose position changes with each
 * physics step. NewWorld builds the host, ball, hook counter and render counter, and each test
 * disposes the host it gets. While paused, frames are still rendered and polled, and StepOnce lets
 * the next one run in full. The comparisons of position and time are exact, so they depend on two
 * identical runs giving identical results.
 */
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Diagnostics;

/// <summary>Pause and single steps through the real frame loop of a headless host.</summary>
public sealed class PauseTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames, Steps, Lates;
        /// <summary>
        /// Kept separately because the same clock property is read inside a physics step and inside
        /// a frame hook.
        /// </summary>
        public float LastStepDelta, LastFrameDelta;
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            LastStepDelta = Time.DeltaTime;
        }
        protected internal override void OnFrame()
        {
            Frames++;
            LastFrameDelta = Time.DeltaTime;
        }
        protected internal override void OnLateFrame() => Lates++;
    }

    private sealed class CountingRenderer : IRenderer
    {
        public int Frames;
        public void Render(Scene.Scene scene) => Frames++;
    }

    /// <summary>A host with a falling ball that counts its hooks.</summary>
    private static (HeadlessHost Host, Transform Ball, Counter Counter, CountingRenderer Renderer) NewWorld()
    {
        var renderer = new CountingRenderer();
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false }) { Renderer = renderer };
        var ball = host.Engine.Scene.CreateObject("Ball");
        // Nothing lies below the ball, so it keeps falling and any step that slips through a pause
        // shows in its position.
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        return (host, ball.Transform, ball.AddComponent<Counter>(), renderer);
    }

    [Fact]
    public void A_paused_loop_renders_and_polls_but_its_clock_physics_and_hooks_stand_still()
    {
        var (host, ball, counter, renderer) = NewWorld();
        using var _ = host;
        host.RunFrames(10);
        var time = host.Engine.Time;
        // Holds values, not references, so later frames can't change the snapshot.
        var before = (ball.Position, time.FrameCount, time.GameTime, counter.Frames, counter.Steps, counter.Lates);

        host.Engine.Loop.IsPaused = true;
        host.Input.KeyDown(Key.N);
        host.RunFrame();
        Assert.True(host.Engine.Input.GetKeyDown(Key.N), "held frames still poll the keys");
        host.RunFrames(29);

        Assert.Equal(before, (ball.Position, time.FrameCount, time.GameTime, counter.Frames, counter.Steps, counter.Lates));
        // 10 running frames, 1 held frame with the key and 29 more held frames: each one rendered.
        Assert.Equal(40, renderer.Frames);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_step_runs_one_whole_frame_of_the_fixed_delta_and_matches_an_unpaused_run(int stepsTaken)
    {
        Vector3 stepped, resumed;
        float gameTime;
        var (paused, ball, counter, _) = NewWorld();
        using (paused)
        {
            paused.RunFrames(10);
            paused.Engine.Loop.IsPaused = true;
            paused.RunFrames(5);
            int framesBefore = counter.Frames;
            // Each pass runs five frames but only the first is let through. With three steps, 15
            // frames are run and the frame count goes from 10 to 13.
            for (int i = 0; i < stepsTaken; i++)
            {
                paused.Engine.Loop.StepOnce();
                paused.RunFrame();
                paused.RunFrames(4); // held again until the next step
            }
            Assert.Equal(framesBefore + stepsTaken, counter.Frames);
            Assert.Equal(1f / 60f, counter.LastStepDelta);
            Assert.Equal(1f / 60f, counter.LastFrameDelta);
            Assert.Equal(10 + stepsTaken, paused.Engine.Time.FrameCount);
            (stepped, gameTime) = (ball.Position, paused.Engine.Time.GameTime);
            // Time spent held must not have built up in the clock, or the five frames after
            // resuming would run extra steps and part from the twin.
            paused.Engine.Loop.IsPaused = false;
            paused.RunFrames(5);
            resumed = ball.Position;
        }

        var (twin, twinBall, _, _) = NewWorld();
        using (twin)
        {
            // The twin runs the same number of live frames with no pause, so its ball and clock
            // must match the stepped ones exactly.
            twin.RunFrames(10 + stepsTaken);
            Assert.Equal(twinBall.Position, stepped);
            Assert.Equal(twin.Engine.Time.GameTime, gameTime);
            twin.RunFrames(5);
            Assert.Equal(twinBall.Position, resumed);
        }
    }

    [Fact]
    public void Steps_asked_for_while_running_are_not_saved_up_for_a_later_pause()
    {
        var (host, _, counter, _) = NewWorld();
        using var _h = host;
        // Two requests are made but only one frame runs before the pause, so a loop that counted
        // requests would still have one left to spend.
        host.Engine.Loop.StepOnce();
        host.Engine.Loop.StepOnce();
        host.RunFrame();
        host.Engine.Loop.IsPaused = true;
        int frames = counter.Frames;
        host.RunFrames(3);
        Assert.Equal(frames, counter.Frames);
    }
}
