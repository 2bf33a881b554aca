using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragdrag.Platform;
using Ragdrag.Platform.Raylib;
using Ragdrag.Platform.Rendering;
using static Raylib_cs.Raylib;
using Color = Ragdrag.Platform.Color;
using Engine = Ragdrag.Platform.Engine;

namespace Ragdrag.Bench;

/// <summary>
/// Whole window frames at 540x960 (run under a virtual screen: xvfb-run -a dotnet run -c Release
/// --project bench/Bench -- --filter '*Rendering*'). One operation is one frame, so frames per
/// second = 1 s / mean. Runs in process with one window for the whole run, owned by one thread
/// (the GL context belongs to it); the benchmark thread hands every call over to it.
/// </summary>
[MemoryDiagnoser]
[BenchmarkDotNet.Attributes.InProcess]
[WarmupCount(3)]
[IterationCount(10)]
public class RenderingBenchmarks
{
    private static readonly WindowThread windowThread = new();
    private RaylibWindow window = null!;
    private Engine engine = null!;
    private RaylibRenderer renderer = null!;
    private RaylibWindowHost host = null!;
    private Mesh dynamicMesh = null!;
    private Vector3[] positions = [];
    private Color[] colors = [];
    private int[] indices = [];
    private int frame;

    [Params("30 lit meshes", "30 lit meshes + capture + UI", "20k-triangle dynamic mesh")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void SetUp() => windowThread.Invoke(SetUpOnWindowThread);

    [Benchmark]
    public void Frame() => windowThread.Invoke(frameAction ??= RunFrame);

    [GlobalCleanup]
    public void TearDown() => windowThread.Invoke(() =>
    {
        renderer.Dispose();
        engine.Dispose();
    });

    private Action? frameAction;

    private void SetUpOnWindowThread()
    {
        window = windowThread.Window;
        engine = new Engine(new EngineOptions { LogToConsole = false });
        renderer = new RaylibRenderer();
        var camera = engine.Scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 0, -14);
        camera.AddComponent<Camera>().clearFlags = CameraClearFlags.Sky;
        if (Scene.StartsWith("30", StringComparison.Ordinal)) AddLitMeshes();
        if (Scene.Contains("capture", StringComparison.Ordinal))
        {
            RenderPipeline.For(engine).Features.Add(new MyRenderPassFeature());
            renderer.Overlays.Add(new SampleUi());
        }
        if (Scene.StartsWith("20k", StringComparison.Ordinal)) AddDynamicMesh();
        host = new RaylibWindowHost(window, engine, renderer) { ShowFrameRate = false };
    }

    private void RunFrame()
    {
        if (dynamicMesh is not null) RefillDynamicMesh();
        host.RunFrame(1f / 60f);
    }

    private void AddLitMeshes()
    {
        var meshes = MeshLibrary.For(engine);
        for (int i = 0; i < 30; i++)
        {
            var obj = engine.Scene.CreateObject("Shape" + i);
            obj.Transform.Position = new Vector3(i % 5 * 2f - 4f, i / 5 * 2f - 5f, 0);
            obj.AddComponent<MeshFilter>().mesh = meshes.Get(i % 2 == 0 ? "Capsule" : "Sphere");
            obj.AddComponent<MeshRenderer>().color = new Color(0.3f + i % 3 * 0.3f, 0.6f, 0.8f, 1f);
        }
    }

    private void AddDynamicMesh()
    {
        const int triangles = 20000;
        positions = new Vector3[triangles * 3];
        colors = new Color[triangles * 3];
        indices = new int[triangles * 3];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        dynamicMesh = new Mesh("Dynamic");
        dynamicMesh.MarkDynamic();
        var obj = engine.Scene.CreateObject("Dynamic");
        obj.AddComponent<MeshFilter>().mesh = dynamicMesh;
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(Material.UnlitShader, Color.White);
    }

    /// <summary>Tiny triangles over the whole view, moved every frame (as the mesh builder does).</summary>
    private void RefillDynamicMesh()
    {
        frame++;
        float shift = frame % 60 * 0.001f;
        for (int t = 0; t < positions.Length / 3; t++)
        {
            float x = t % 200 * 0.05f - 5f + shift, y = t / 200 * 0.09f - 9f;
            positions[t * 3] = new Vector3(x, y, 0);
            positions[t * 3 + 1] = new Vector3(x, y + 0.08f, 0);
            positions[t * 3 + 2] = new Vector3(x + 0.045f, y, 0);
            var c = new Color(t % 7 / 7f, 0.5f, 1f - t % 5 / 5f, 1f);
            colors[t * 3] = colors[t * 3 + 1] = colors[t * 3 + 2] = c;
        }
        dynamicMesh.SetVertices(positions, 0, positions.Length);
        dynamicMesh.SetColors(colors, 0, colors.Length);
        dynamicMesh.SetTriangles(indices, 0, indices.Length);
    }

    /// <summary>Stands in for a HUD: 10 translucent images and 3 text labels.</summary>
    private sealed class SampleUi : IOverlayRenderer
    {
        public void Draw(Ragdrag.Platform.Scene.Scene scene, int screenWidth, int screenHeight)
        {
            for (int i = 0; i < 10; i++) DrawRectangle(20 + i % 5 * 100, 700 + i / 5 * 100, 80, 80, new Raylib_cs.Color(0, 0, 0, 120));
            DrawText("Level 12", 200, 40, 40, Raylib_cs.Color.White);
            DrawText("Break him!", 190, 100, 30, Raylib_cs.Color.White);
            DrawText("Retry", 440, 40, 24, Raylib_cs.Color.White);
        }
    }

    /// <summary>The thread that opens the window once and runs whatever it is handed.</summary>
    private sealed class WindowThread
    {
        private readonly System.Collections.Concurrent.BlockingCollection<(Action Work, ManualResetEventSlim Done)> queue = new();

        public WindowThread()
        {
            var thread = new Thread(() =>
            {
                Window = RaylibWindow.Open(new WindowSettings { IsHidden = true });
                foreach (var (work, done) in queue.GetConsumingEnumerable())
                {
                    try
                    {
                        work();
                    }
                    finally
                    {
                        done.Set();
                    }
                }
            }) { IsBackground = true };
            thread.Start();
        }

        public RaylibWindow Window { get; private set; } = null!;

        private readonly ManualResetEventSlim done = new();

        public void Invoke(Action work)
        {
            done.Reset();
            queue.Add((work, done));
            done.Wait();
        }
    }
}
