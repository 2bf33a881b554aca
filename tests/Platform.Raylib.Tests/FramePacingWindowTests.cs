using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class FramePacingWindowTests(WindowSession session)
{
    [WindowFact]
    public void A_paced_run_measures_its_wait_for_the_next_frame_apart_from_the_present_and_the_work()
    {
        var timings = session.Run(window =>
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            engine.Scene.CreateObject("Cam").AddComponent<Camera>();
            engine.Time.TargetFrameRate = 30;
            var measured = new FrameTimings();
            engine.Loop.Timings = measured;
            new RaylibWindowHost(window, engine) { ShowFrameRate = false }.Run(maxFrames: 10);
            return measured;
        });
        Assert.Equal(9, timings.Count); // the last frame completes only when a next one begins
        int waited = 0;
        for (int age = 0; age < timings.Count; age++)
        {
            float total = timings.TotalMilliseconds(age), wait = timings.Milliseconds(age, FrameSection.Wait);
            Assert.True(total >= 1000f / 30f - 1f, $"frame {age} lasted {total} ms: the pacing holds each frame to 1/30 s");
            Assert.True(timings.Milliseconds(age, FrameSection.Present) < total - wait + 0.001f);
            if (wait > 0f) waited++;
        }
        // An empty scene works far less than 33 ms, so a frame that shows no wait has the wait counted as work.
        Assert.True(waited >= timings.Count / 2, $"{waited} of {timings.Count} frames measured a wait");
    }
}
