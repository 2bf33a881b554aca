using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;

namespace Ragdrag.App;

/// <summary>
/// One level of the game scene played headless in this thread, from a fresh boot at that level with
/// the save file left alone (as <c>--level N</c> does) and a data directory of its own that goes
/// with it. Input is the pointer in screen pixels; <see cref="ScreenPoint"/> finds a world point.
/// </summary>
internal sealed class LevelTrial : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-trial-" + Guid.NewGuid().ToString("N"));

    /// <summary>Boots the game at <paramref name="level"/> and runs its first frame.</summary>
    public LevelTrial(int level)
    {
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, LogToConsole = false, ContentRoot = ResourceStore.FindContentRoot() });
        Host.Engine.SetService(new LevelOverride(level));
        Host.Engine.Log.Captured = Log;
        ResourceStore.Current.LoadScene("Scenes/Game");
        Host.RunFrame();
        Level = Data.level ?? throw new InvalidOperationException($"level {level} did not start");
    }

    public HeadlessHost Host { get; }

    /// <summary>The level started by the boot; it stays this one object after it ends.</summary>
    public Level Level { get; }

    /// <summary>The log of the run.</summary>
    public List<LogLine> Log { get; } = new();

    /// <summary>True once the level raised its clear flag.</summary>
    public bool Cleared => Level.clearLevel;

    /// <summary>Frames run so far, counting the boot frame as 1.</summary>
    public int Frame { get; private set; } = 1;

    public void RunFrame()
    {
        Host.RunFrame();
        Frame++;
    }

    /// <summary>Runs up to <paramref name="count"/> frames, stopping early once the level is cleared; true when it is.</summary>
    public bool RunUntilCleared(int count)
    {
        for (int i = 0; i < count && !Cleared; i++) RunFrame();
        return Cleared;
    }

    /// <summary>Where <paramref name="world"/> shows on the screen, pixels from the bottom-left corner.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over <paramref name="frames"/> frames, holds <paramref name="hold"/> frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int hold = 0)
    {
        Host.Input.PointerDown(from);
        RunFrame();
        for (int i = 1; i <= frames; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            RunFrame();
        }
        for (int i = 0; i < hold; i++) RunFrame();
        Host.Input.PointerUp(to);
        RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }
}
