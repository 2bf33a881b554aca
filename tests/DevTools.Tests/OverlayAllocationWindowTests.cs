/*
 * Measures whether whole window frames allocate while the physics overlay, the timings and a
 * status message are drawn. The scene holds still and moving boxes, a sphere on a joint and a
 * trigger capsule, so the overlay has different kinds of things to draw. Frames run first to warm
 * everything up, and only then are samples of ten frames each counted. All of it happens inside
 * the callback that the window session runs, which hands back the number of samples that
 * allocated.
 */
using System.Numerics;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Raylib;

namespace Ragdrag.DevTools.Tests;

[Collection(WindowCollection.Name)]
public sealed class OverlayAllocationWindowTests(WindowSession session)
{
    [WindowFact]
    public void Frames_with_the_physics_overlay_the_timings_and_a_message_drawn_allocate_nothing_once_warm()
    {
        int allocating = session.Run(window =>
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            using var renderer = new RaylibRenderer();
            using var font = new OverlayFont(Path.Combine(ResourceStore.FindContentRoot(), "Fonts", "DejaVuSans.ttf"));
            var cam = engine.Scene.CreateObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 2, -8);
            cam.AddComponent<Camera>();
            var ground = engine.Scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 4);
            engine.Scene.CreateObject("LeftWall").AddComponent<BoxCollider>().size = new Vector3(1, 10, 100);
            for (int i = 0; i < 4; i++)
            {
                var box = engine.Scene.CreateObject("Box" + i);
                // The boxes stand one apart, from x = -1.5 to 1.5, at heights 0.5, 0.8, 1.1 and
                // 1.4. The ground's top is at y = 0 (centre -0.5, height 1).
                box.Transform.Position = new Vector3(i - 1.5f, 0.5f + i * 0.3f, 0);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>();
            }
            var ball = engine.Scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0, 3, 0);
            ball.AddComponent<SphereCollider>().radius = 0.3f;
            ball.AddComponent<Rigidbody>();
            var joint = ball.AddComponent<ConfigurableJoint>();
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            // A finite break force gives the joint a load colour in place of the fixed one for
            // joints that cannot break.
            joint.breakForce = 500f;
            engine.Scene.CreateObject("Capsule").AddComponent<CapsuleCollider>().isTrigger = true;

            var timings = new FrameTimings();
            engine.Loop.Timings = timings;
            var status = new ToolStatus();
            // An error, unlike a note, does not run out, so the message is still drawn in the last
            // measured frame.
            status.ShowError("Levels/Level01.json: children[2].components[0] (LevelCameraTarget).width: expected a number, found \"wide\"");
            renderer.Overlays.Add(new PhysicsOverlayRenderer(new PhysicsOverlay(), font) { IsVisible = true });
            renderer.Overlays.Add(new FrameTimingsOverlay(timings, font) { IsVisible = true });
            renderer.Overlays.Add(new ToolStatusOverlay(status, font, () => true));
            var host = new RaylibWindowHost(window, engine, renderer) { ShowFrameRate = false };
            // These 30 frames and the three warm-ups of 10 below make 60, one second of game time
            // before the first counted sample.
            for (int i = 0; i < 30; i++) host.RunFrame(1f / 60f);
            // The boxes land and settle within the first second, and the solver allocates for their first touches.
            return Allocations.AllocatingSamples(warmUps: 3, run: () =>
            {
                for (int i = 0; i < 10; i++) host.RunFrame(1f / 60f);
            });
        });
        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }
}
