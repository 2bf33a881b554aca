using Ragdrag.Platform.Content;
using Ragdrag.Platform.Raylib;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>
/// The real main scene in the test window with the capture pass on, started at a chosen level in a
/// development build, run at exact 1/60 s frames with scripted input, so a frame's picture is known.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-game-window-" + Guid.NewGuid().ToString("N"));
    private readonly RaylibRenderer renderer = new();

    /// <summary>Boots the game at <paramref name="level"/> in <paramref name="window"/> (call on the window's thread).</summary>
    public GameWindow(RaylibWindow window, int level)
    {
        Directory.CreateDirectory(dataDirectory);
        Engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, IsDevelopmentBuild = true, LogToConsole = false });
        RenderPipeline.For(Engine).Features.Add(new MyRenderPassFeature());
        Engine.SetService(new LevelOverride(level));
        ResourceStore.Current.LoadScene("Scenes/Game");
        Host = new RaylibWindowHost(window, Engine, renderer) { ShowFrameRate = false, Input = Input };
    }

    public Engine Engine { get; }
    public RaylibWindowHost Host { get; }
    public ScriptedInput Input { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame(1f / 60f);
    }

    /// <summary>Runs one frame of 1/60 s and gives its picture.</summary>
    public FrameCapture Shot() => Host.RunFrame(1f / 60f, capture: true)!;

    /// <summary>Presses <paramref name="key"/> for one frame.</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Run(1);
        Input.KeyUp(key);
    }

    public void Dispose()
    {
        Engine.Dispose();
        renderer.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }
}
