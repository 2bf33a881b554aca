/*
 * Renders small scenes through the real window and checks captured pixels, the number of live
 * render targets and the allocations of warm frames. Each test builds its engine and renderer
 * inside session.Run, returns plain values from there and asserts on them afterwards. The pixel
 * tests go through NewScene, AddMesh and RunFrames, which captures only the last frame. The
 * allocation test drives its own window host and borrows CaptureFeature, so that a render pass is
 * part of the measured work.
 */
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Raylib.Tests;

/// <summary>
/// Sharing one collection with the other window tests keeps xUnit from running them in parallel on
/// the same window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneWindowTests(WindowSession session)
{
    /// <summary>
    /// The camera stands at z = -5 and looks along +z, so a mesh at the origin covers the middle of
    /// the picture. The caller must dispose the returned engine.
    /// </summary>
    private static (Engine Engine, Camera Camera) NewScene(Color clear)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        var obj = engine.Scene.CreateObject("Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new System.Numerics.Vector3(0, 0, -5);
        var camera = obj.AddComponent<Camera>();
        camera.clearColor = clear;
        return (engine, camera);
    }

    /// <summary>
    /// The mesh name also becomes the object's name. The mesh comes from the library that belongs
    /// to this engine, so it must be drawn with the same engine.
    /// </summary>
    private static MeshRenderer AddMesh(Engine engine, string mesh, System.Numerics.Vector3 position, Material material)
    {
        var obj = engine.Scene.CreateObject(mesh);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().mesh = MeshLibrary.For(engine).Get(mesh);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Runs frames - 1 plain frames and then one captured frame; with 2, the picture is of the
    /// second frame. The result is non-null because that last call asks for a capture.
    /// </summary>
    private static FrameCapture RunFrames(RaylibWindow window, Engine engine, RaylibRenderer renderer, int frames)
    {
        var host = new RaylibWindowHost(window, engine, renderer) { ShowFrameRate = false };
        for (int i = 1; i < frames; i++) host.RunFrame(1f / 60f);
        return host.RunFrame(1f / 60f, capture: true)!;
    }

    [WindowFact]
    public void A_red_cube_in_front_of_the_camera_puts_red_at_the_centre_and_sky_around_it()
    {
        var shot = session.Run(window =>
        {
            var (engine, _) = NewScene(new Color(0, 0, 1, 1));
            // The renderer is the inner using, so it is disposed before the engine.
            using (engine)
            using (var renderer = new RaylibRenderer())
            {
                AddMesh(engine, "Cube", System.Numerics.Vector3.Zero, new Material(Material.UnlitShader, Color.Red));
                return RunFrames(window, engine, renderer, 2);
            }
        });
        Assert.Equal((byte)255, shot.GetPixel(270, 480).R);
        Assert.Equal((0, 0), (shot.GetPixel(270, 480).G, shot.GetPixel(270, 480).B));
        // A pixel near the corner lies outside the cube and must show the exact clear colour,
        // opaque blue.
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), shot.GetPixel(20, 20));
    }

    [WindowFact]
    public void A_lit_cube_is_brighter_on_the_side_the_light_falls_on_and_its_back_faces_are_culled()
    {
        var (top, front, inside) = session.Run(window =>
        {
            var (engine, camera) = NewScene(new Color(0, 0, 0, 1));
            using (engine)
            using (var renderer = new RaylibRenderer())
            {
                // From (0, 3, -5) the direction (0, -3, 5) points at the origin, which brings both
                // the top and the front of the cube into view.
                camera.Transform.SetPositionAndRotation(new System.Numerics.Vector3(0, 3, -5), Mathematics.Rotations.LookRotation(new System.Numerics.Vector3(0, -3, 5)));
                var light = engine.Scene.CreateObject("Light");
                // The slight tilt towards +z gives the front face a little light too: the cosine
                // is about 0.98 for the top and 0.2 for the front.
                light.Transform.Rotation = Mathematics.Rotations.LookRotation(new System.Numerics.Vector3(0, -1, 0.2f)); // from above
                light.AddComponent<Light>().ambientColor = new Color(0.2f, 0.2f, 0.2f, 1);
                AddMesh(engine, "Cube", System.Numerics.Vector3.Zero, new Material(Material.LitShader, Color.White));
                // If back faces were drawn, this cube would fill the view with red; culled, it
                // leaves the black clear colour at the corner.
                AddMesh(engine, "Cube", new System.Numerics.Vector3(0, 3, -5), new Material(Material.UnlitShader, Color.Red)); // around the camera
                var shot = RunFrames(window, engine, renderer, 2);
                // WorldToScreenPoint counts y from the bottom and GetPixel from the top, hence 960
                // minus y. Both sampled points have x = 0 in the world, which is column 270.
                var topPixel = shot.GetPixel(270, (int)(960 - camera.WorldToScreenPoint(new System.Numerics.Vector3(0, 0.5f, 0)).Y));
                var frontPixel = shot.GetPixel(270, (int)(960 - camera.WorldToScreenPoint(new System.Numerics.Vector3(0, -0.3f, -0.5f)).Y));
                return (topPixel, frontPixel, shot.GetPixel(20, 20));
            }
        });
        Assert.True(top.R > front.R + 40, $"top {top} front {front}");
        Assert.True(front.R > 40, $"front face unlit by ambient: {front}");
        Assert.Equal((byte)0, inside.R); // seen from inside, the cube around the camera shows no faces
    }

    [WindowFact]
    public void The_capture_pass_publishes_a_texture_that_a_shader_can_show()
    {
        // The test program shows the inverse of the captured image's corner: the green background
        // comes out magenta only if "_ScreenTexture" holds this camera's image.
        const string fragment = """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D _ScreenTexture;
            out vec4 finalColor;
            void main() { finalColor = vec4(vec3(1.0) - texture(_ScreenTexture, vec2(0.05, 0.05)).rgb, 1.0); }
            """;
        var (centre, corner, liveTargets) = session.Run(window =>
        {
            var (engine, _) = NewScene(new Color(0, 1, 0, 1));
            using (engine)
            using (var renderer = new RaylibRenderer())
            {
                // The shader has to be registered under this name before a frame draws the
                // material that refers to it.
                renderer.Shaders.Register("Test/InvertedScreen", ShaderLibrary.LitVertexSource, fragment);
                RenderPipeline.For(engine).Features.Add(new CaptureFeature());
                AddMesh(engine, "Quad", System.Numerics.Vector3.Zero, new Material("Test/InvertedScreen", Color.White));
                // Three frames rather than two: a feature that made a new target each frame
                // without releasing the old one would push the target count above 2.
                var shot = RunFrames(window, engine, renderer, 3);
                return (shot.GetPixel(270, 480), shot.GetPixel(5, 5), renderer.RenderTargetCount);
            }
        });
        // Inverting green (0, 1, 0) gives (1, 0, 1). The margin of 15 allows for small rounding on
        // the way through the copy.
        Assert.True(centre.R > 240 && centre.G < 15 && centre.B > 240, $"centre {centre}");
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), corner);
        Assert.Equal(2, liveTargets); // the camera's own copy and one capture, no leftovers
    }

    /// <summary>A copy of the game's capture feature: the platform tests cannot see game code.</summary>
    internal sealed class CaptureFeature : RenderPipelineFeature
    {
        private readonly Pass pass = new();
        /// <summary>
        /// Kept from frame to frame and replaced only when the camera's size changes.
        /// </summary>
        private RenderTexture? target;

        public override void Create() { }

        /// <summary>
        /// Sizes the copy at an eighth of the camera's target in whole pixels, so 540 by 960
        /// becomes 67 by 120. The old target is released before it is replaced, otherwise it would
        /// stay alive beside the new one.
        /// </summary>
        public override void AddRenderPasses(CameraRenderer renderer, in RenderingData renderingData)
        {
            int w = renderingData.CameraTargetDescriptor.Width / 8, h = renderingData.CameraTargetDescriptor.Height / 8;
            if (target is null || target.Width != w || target.Height != h)
            {
                target?.Release();
                target = new RenderTexture(w, h, hasDepth: false);
            }
            // One pass object serves every frame, so its source and target must be set before it
            // is enqueued; Execute relies on Target being non-null.
            pass.Source = renderer.CameraColorTarget;
            pass.Target = target;
            renderer.EnqueuePass(pass);
        }

        private sealed class Pass : RenderPass
        {
            public RenderTargetIdentifier Source;
            public RenderTexture? Target;

            public override void Execute(RenderContext context, in RenderingData renderingData)
            {
                // The copy is recorded ahead of the global binding, and the buffer is given back
                // only after it has been executed.
                var cmd = context.CommandBuffers.Get("capture");
                cmd.Blit(Source, Target!);
                cmd.SetGlobalTexture("_ScreenTexture", Target!);
                context.ExecuteCommandBuffer(cmd);
                context.CommandBuffers.Release(cmd);
            }
        }
    }
}

/// <summary>
/// Holds the allocation check in the same collection, so no other window test runs beside the
/// measurement.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RendererAllocationWindowTests(WindowSession session)
{
    [WindowFact]
    public void Frames_of_lit_meshes_a_refilled_dynamic_mesh_lines_a_capture_and_a_UI_allocate_nothing_once_warm()
    {
        int allocating = session.Run(window =>
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            using var renderer = new RaylibRenderer();
            var cam = engine.Scene.CreateObject("Camera");
            cam.Transform.Position = new System.Numerics.Vector3(0, 0, -8);
            cam.AddComponent<Camera>().clearFlags = CameraClearFlags.Sky;
            var meshes = MeshLibrary.For(engine);
            // Six shapes cycle through the built-in meshes. Even ones are opaque and odd ones half
            // transparent, so both kinds of drawing are measured.
            for (int i = 0; i < 6; i++)
            {
                var obj = engine.Scene.CreateObject("Shape" + i);
                obj.Transform.Position = new System.Numerics.Vector3(i - 3, 0, 0);
                obj.AddComponent<MeshFilter>().mesh = meshes.Get(BuiltinMeshes.Names[i % BuiltinMeshes.Names.Length]);
                obj.AddComponent<MeshRenderer>().color = new Color(1, 0.5f, 0.5f, i % 2 == 0 ? 1f : 0.5f);
            }
            var line = engine.Scene.CreateObject("Line").AddComponent<LineRenderer>();
            line.SetPositions([System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, new System.Numerics.Vector3(2, 0, 0)]);
            RenderPipeline.For(engine).Features.Add(new SceneWindowTests.CaptureFeature());
            var canvas = engine.Scene.CreateObject("Canvas");
            canvas.AddComponent<UI.Canvas>();
            canvas.AddComponent<UI.CanvasScaler>();
            canvas.AddComponent<UI.Image>().color = new Color(0, 0, 0, 0.4f);
            var label = engine.Scene.CreateObject("Label", canvas.Transform).AddComponent<UI.Text>();
            label.text = "Level 1";
            label.font = Rendering.Fonts.FontLibrary.For(engine).Load("Fonts/mplus-1c-heavy");
            label.fontSize = 80;
            var host = new RaylibWindowHost(window, engine, renderer) { ShowFrameRate = false };
            var dynamic = new Mesh("Dynamic");
            dynamic.MarkDynamic();
            var dynamicObject = engine.Scene.CreateObject("Dynamic");
            dynamicObject.AddComponent<MeshFilter>().mesh = dynamic;
            dynamicObject.AddComponent<MeshRenderer>();
            var points = new System.Numerics.Vector3[300];
            var corners = new int[300];
            // Indices simply count up, so every three consecutive points form one triangle and the
            // used length must be a multiple of 3.
            for (int i = 0; i < corners.Length; i++) corners[i] = i;
            // The length cycles through 150, 180, 210 and 240, which stays within the 300
            // allocated points. The x offset grows by 0.01 per frame, so the vertex data differs
            // each time. Both arrays are created once outside, which keeps the test's own refill
            // free of allocations.
            void Frame(int frame)
            {
                // Refilled with a changing length, as the mesh builder does.
                int used = 150 + frame % 4 * 30;
                for (int i = 0; i < used; i++) points[i] = new System.Numerics.Vector3(i % 3 * 0.1f + frame * 0.01f, i / 3 * 0.05f, 0);
                dynamic.SetVertices(points, 0, used);
                dynamic.SetTriangles(corners, 0, used, 0, 0);
                host.RunFrame(1f / 60f);
            }
            // Ten frames pass through each of the four lengths at least twice, so buffers have met
            // the largest one before measuring starts.
            for (int i = 0; i < 10; i++) Frame(i);
            // The counter lives outside the measured callback, so frame numbers carry on across
            // samples instead of starting again.
            int next = 10;
            return Allocations.AllocatingSamples(() =>
            {
                for (int i = 0; i < 10; i++) Frame(next++);
            });
        });
        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }
}
