using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Input;
using Ragdrag.Platform;
using Ragdrag.TestSupport;
using Ragdrag.DevTools;

namespace Ragdrag.App.Tests.DevTools;

/// <summary>
/// The game scene in a headless development build with the development tools attached, a fresh
/// data directory and the log captured. With <c>copyContent</c> it plays a temporary copy of
/// content/, so tests may write templates.
/// </summary>
internal sealed class DevToolsSession : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragdrag-devtools-" + Guid.NewGuid().ToString("N"));

    public DevToolsSession(bool copyContent = false, string scene = "Scenes/Game")
    {
        ContentRoot = copyContent ? ContentCopy.Into(Path.Combine(folder, "content")) : ResourceStore.FindContentRoot();
        Host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = Path.Combine(folder, "data"),
            IsDevelopmentBuild = true,
            LogToConsole = false,
            ContentRoot = ContentRoot,
        });
        Host.Engine.Log.Captured = Log;
        Tools = new DesignerTools(Host.Engine);
        ResourceStore.Current.LoadScene(scene);
    }

    public HeadlessHost Host { get; }
    public DesignerTools Tools { get; }
    public string ContentRoot { get; }
    public List<LogLine> Log { get; } = new();

    /// <summary>Holds <paramref name="keys"/> down for the next frame, runs it and lets them go.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var key in keys) Host.Input.KeyDown(key);
        Host.RunFrame();
        foreach (var key in keys) Host.Input.KeyUp(key);
    }

    public void Dispose()
    {
        Tools.Dispose();
        Host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
