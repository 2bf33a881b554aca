using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Raylib;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Bench.Targets;

/// <summary>
/// Whole window frames of the game scene (level 1, drawn with the capture pass as the App draws
/// it) in a hidden 540x960 window, with and without window multisampling. Needs a display: run
/// the report under <c>xvfb-run -a</c>.
/// </summary>
internal static class WindowFrames
{
    public static Timing? Measure(bool multisampling)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null) return null;
        string data = Path.Combine(Path.GetTempPath(), "ragdrag-bench-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var window = RaylibWindow.Open(new WindowSettings { IsHidden = true, Multisampling = multisampling });
            using var engine = new Engine(new EngineOptions { LogToConsole = false, DataDirectory = data });
            RenderPipeline.For(engine).Features.Add(new MyRenderPassFeature());
            engine.SetService(new LevelOverride(1));
            ResourceStore.Current.LoadScene("Scenes/Game");
            using var renderer = new RaylibRenderer();
            var host = new RaylibWindowHost(window, engine, renderer);
            return Timing.Of(() => host.RunFrame(1f / 60f), 60, 300);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
