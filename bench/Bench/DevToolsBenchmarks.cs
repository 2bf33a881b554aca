using BenchmarkDotNet.Attributes;
using Ragdrag.App;
using Ragdrag.DevTools;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Hosting;

namespace Ragdrag.Bench;

/// <summary>
/// One headless frame of level 2 of the real game scene with the level designer's tools in each
/// state: a player's build (no tools: the frame the game had before them), a development build
/// without them (its debug keys and pointer cursor run), the same with the tools attached but all off, the frame timings measuring, the physics overlay built after each
/// frame (what the window's overlay does before it draws), and a paused frame. Nothing is drawn. The
/// allocated column should read nothing in every case.
/// </summary>
[MemoryDiagnoser]
public class DevToolsBenchmarks
{
    private const int WarmUpFrames = 170;

    private HeadlessHost host = null!;
    private DesignerTools? tools;
    private string dataDirectory = "";
    private bool buildOverlay;

    [Params("player build", "dev build", "tools off", "timings on", "overlay on", "paused")]
    public string Case { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-bench-" + Guid.NewGuid().ToString("N"));
        bool development = Case != "player build";
        host = new HeadlessHost(new EngineOptions { LogToConsole = false, DataDirectory = dataDirectory, IsDevelopmentBuild = development });
        host.Engine.SetService(new LevelOverride(2));
        ResourceStore.Current.LoadScene("Scenes/Game");
        if (development && Case != "dev build") tools = new DesignerTools(host.Engine);
        host.RunFrames(WarmUpFrames);
        if (Case == "timings on") host.Engine.Loop.Timings = tools!.Timings;
        buildOverlay = Case == "overlay on";
        host.Engine.Loop.IsPaused = Case == "paused";
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        tools?.Dispose();
        host.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        host.RunFrame();
        if (buildOverlay) tools!.Physics.Build(host.Engine.Scene, host.Engine.Scene.Rendering.MainCamera);
    }
}
