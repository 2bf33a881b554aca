using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Input;
using Ragdrag.TestSupport;

namespace Ragdrag.Editor.Tests;

/// <summary>
/// The editor in the game scene of a headless run, as <c>--edit LEVEL</c> opens it, with a fresh data
/// directory and the log captured; with <c>copyContent</c> on a temporary copy of content/ (and a
/// development build, so it may save there). The constructor runs frames until editing can begin.
/// </summary>
internal sealed class EditorSession : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragdrag-editor-" + Guid.NewGuid().ToString("N"));

    public EditorSession(string spec = "", bool copyContent = false, Action<string>? prepareData = null)
    {
        ContentRoot = copyContent ? ContentCopy.Into(Path.Combine(folder, "content")) : ResourceStore.FindContentRoot();
        DataDirectory = Path.Combine(folder, "data");
        prepareData?.Invoke(DataDirectory);
        Host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            IsDevelopmentBuild = copyContent,
            LogToConsole = false,
            ContentRoot = ContentRoot,
        });
        Host.Engine.Log.Captured = Log;
        var level = EditorStart.Prepare(Host.Engine, spec, out var place, out var problem) ?? throw new InvalidOperationException(problem);
        ResourceStore.Current.LoadScene("Scenes/Game");
        Editor = EditorStart.Open(Host.Engine, level, place);
        Screen = (EditorScreen)Editor.Input!;
        RunUntil(() => Editor.IsReady, "the editor to be ready");
        RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public LevelEditor Editor { get; }

    public EditorScreen Screen { get; }

    public string ContentRoot { get; }

    public string DataDirectory { get; }

    public List<LogLine> Log { get; } = new();

    public void RunFrames(int count) => Host.RunFrames(count);

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 2000)
    {
        if (!Host.RunUntil(condition, maxFrames)) throw new Xunit.Sdk.XunitException($"waited {maxFrames} frames for {what} (mode {Editor.Mode}, ready {Editor.IsReady}, proving {Editor.IsProving}, says '{Editor.Message}', menu {GameFrame.Current?.Top?.GetType().Name}, paused {Host.Engine.Loop.IsPaused})");
    }

    /// <summary>Holds <paramref name="keys"/> down for the next frame, runs it and lets them go.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var key in keys) Host.Input.KeyDown(key);
        Host.RunFrame();
        foreach (var key in keys) Host.Input.KeyUp(key);
    }

    /// <summary>Presses and lets go at <paramref name="at"/>, a frame each.</summary>
    public void Click(Vector2 at)
    {
        Host.Input.PointerDown(at);
        Host.RunFrame();
        Host.Input.PointerUp(at);
        Host.RunFrame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 4)
    {
        Host.Input.PointerDown(from);
        Host.RunFrame();
        for (int i = 1; i <= frames; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            Host.RunFrame();
        }
        Host.Input.PointerUp(to);
        Host.RunFrame();
    }

    /// <summary>Where <paramref name="world"/> shows on the screen.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Editor.Dispose();
        Host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
