using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragdrag.Platform;
using Ragdrag.Platform.Raylib;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Rendering.Fonts;
using Ragdrag.Platform.Scene;
using Ragdrag.Platform.UI;
using Color = Ragdrag.Platform.Color;
using Engine = Ragdrag.Platform.Engine;

namespace Ragdrag.Bench;

/// <summary>
/// Whole window frames at 540x960 (run under a virtual screen: xvfb-run -a dotnet run -c Release
/// --project bench/Bench -- --filter '*Rendering*'). One operation is one frame, so frames per
/// second = 1 s / mean. Runs in process with one window at a time, owned by one thread (the GL
/// context belongs to it); the benchmark thread hands every call over to it. The window is opened
/// again when the multisampling setting changes.
/// </summary>
[MemoryDiagnoser]
[BenchmarkDotNet.Attributes.InProcess]
[WarmupCount(3)]
[IterationCount(10)]
public partial class RenderingBenchmarks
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

    [Params("30 lit meshes", "30 lit meshes + capture + UI", "20k-triangle dynamic mesh",
        GameDrag, GameDrag + NoFeel, GameClear, GameClear + NoFeel)]
    public string Scene { get; set; } = "";

    [Params(false, true)]
    public bool Multisampling { get; set; }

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
        window = windowThread.Open(new WindowSettings { IsHidden = true, Multisampling = Multisampling });
        engine = new Engine(new EngineOptions { LogToConsole = false });
        renderer = new RaylibRenderer();
        if (!Scene.StartsWith("game", StringComparison.Ordinal))
        {
            var camera = engine.Scene.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0, 0, -14);
            camera.AddComponent<Camera>().clearFlags = CameraClearFlags.Sky;
        }
        if (Scene.StartsWith("30", StringComparison.Ordinal)) AddLitMeshes();
        if (Scene.Contains("capture", StringComparison.Ordinal))
        {
            RenderPipeline.For(engine).Features.Add(new MyRenderPassFeature());
            AddHud();
        }
        if (Scene.StartsWith("20k", StringComparison.Ordinal)) AddDynamicMesh();
        host = new RaylibWindowHost(window, engine, renderer) { ShowFrameRate = false };
        if (Scene.StartsWith("game", StringComparison.Ordinal)) SetUpGame();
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

    /// <summary>A HUD drawn by the renderer's UI pass: 10 translucent images and 3 labels in the heavy font.</summary>
    private void AddHud()
    {
        var canvas = engine.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (int i = 0; i < 10; i++)
        {
            var image = engine.Scene.CreateObject("Image" + i, canvas.Transform).AddComponent<Image>();
            image.color = new Color(0, 0, 0, 0.45f);
            var rect = image.RectTransform;
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.anchoredPosition = new Vector2(40 + i % 5 * 200, 100 + i / 5 * 200);
            rect.sizeDelta = new Vector2(160, 160);
        }
        var font = FontLibrary.For(engine).Load("Fonts/mplus-1c-heavy");
        AddLabel(canvas, font, "Level 12", new Vector2(0, -110), 110);
        AddLabel(canvas, font, "Break him!", new Vector2(0, -270), 64);
        AddLabel(canvas, font, "Retry", new Vector2(400, -110), 48);
    }

    private void AddLabel(SceneObject canvas, Font font, string text, Vector2 position, int size)
    {
        var label = engine.Scene.CreateObject(text, canvas.Transform).AddComponent<Text>();
        label.text = text;
        label.font = font;
        label.fontSize = size;
        label.alignment = TextAlignment.MiddleCenter;
        var rect = label.RectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = position;
        rect.sizeDelta = new Vector2(800, size * 1.5f);
    }

    /// <summary>
    /// The thread that owns the window and runs whatever it is handed, one call at a time. The
    /// hand-over allocates nothing, so the memory column shows the frame's own allocations.
    /// </summary>
    private sealed class WindowThread
    {
        private readonly SemaphoreSlim ready = new(0);
        private readonly SemaphoreSlim done = new(0);
        private Action? pending;
        private Exception? failure;
        private RaylibWindow? window;
        private bool windowMultisampling;

        public WindowThread()
        {
            var thread = new Thread(() =>
            {
                while (true)
                {
                    ready.Wait();
                    try
                    {
                        pending!();
                    }
                    catch (Exception e)
                    {
                        failure = e;
                    }
                    done.Release();
                }
            }) { IsBackground = true };
            thread.Start();
        }

        /// <summary>The open window, reopened when its multisampling differs from <paramref name="settings"/> (window thread only).</summary>
        public RaylibWindow Open(WindowSettings settings)
        {
            if (window is not null && windowMultisampling == settings.Multisampling) return window;
            window?.Dispose();
            window = RaylibWindow.Open(settings);
            windowMultisampling = settings.Multisampling;
            return window;
        }

        /// <summary>Runs <paramref name="work"/> on the window thread and waits; its exception is rethrown here.</summary>
        public void Invoke(Action work)
        {
            pending = work;
            ready.Release();
            done.Wait();
            if (failure is { } e)
            {
                failure = null;
                throw new InvalidOperationException("The window thread failed.", e);
            }
        }
    }
}
