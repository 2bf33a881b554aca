using System.Globalization;
using System.Text;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Input;

namespace Ragdrag.Editor;

/// <summary>
/// One level of the game scene played headless in this thread, from a fresh boot at that level with
/// the save file left alone (as <c>--level N</c> does) and a data directory of its own that goes
/// with it: a numbered level, or a level given as template text (an edited one). Input is the
/// pointer in screen pixels; <see cref="ScreenPoint"/> finds a world point.
/// </summary>
public sealed class LevelTrial : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-trial-" + Guid.NewGuid().ToString("N"));

    /// <summary>Boots the game at <paramref name="level"/> and runs its first frame; <paramref name="script"/> replays from that frame on.</summary>
    public LevelTrial(int level, IInputSource? script = null) : this(level, null, null, script, null)
    {
    }

    private LevelTrial(int level, string? levelText, string? levelName, IInputSource? script, string? contentRoot)
    {
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, LogToConsole = false, ContentRoot = contentRoot ?? ResourceStore.FindContentRoot() });
        try
        {
            Host.Engine.SetService(new LevelOverride(level));
            Host.Engine.Log.Captured = Log;
            if (levelText is not null)
                PlayedTemplate.Current.template = TemplateReader.Read(levelText, levelName + ".json", ResourceStore.Current.LoadTemplate);
            Host.ExtraInput = script;
            ResourceStore.Current.LoadScene("Scenes/Game");
            Host.RunFrame();
            Level = Data.level ?? throw new InvalidOperationException($"level {levelName ?? level.ToString(CultureInfo.InvariantCulture)} did not start");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Boots the game playing the level template <paramref name="levelText"/> (named <paramref name="levelName"/> in errors), on the content below <paramref name="contentRoot"/> (the one found from here when null).</summary>
    /// <exception cref="ContentException">The text does not read as a level template.</exception>
    public static LevelTrial Of(string levelText, string levelName, IInputSource? script = null, string? contentRoot = null) => new(1, levelText, levelName, script, contentRoot);

    public HeadlessHost Host { get; }

    /// <summary>The level started by the boot; it stays this one object after it ends.</summary>
    public Level Level { get; } = null!;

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

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over
    /// <paramref name="frames"/> frames, holds <paramref name="hold"/> frames and lets go; each event
    /// goes into <paramref name="script"/> too, as a line of an input script of this run.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int hold = 0, StringBuilder? script = null)
    {
        Write(script, "press", from);
        Host.Input.PointerDown(from);
        RunFrame();
        for (int i = 1; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, to, (float)i / frames);
            Write(script, "move", at);
            Host.Input.PointerMove(at);
            RunFrame();
        }
        for (int i = 0; i < hold; i++) RunFrame();
        Write(script, "release", to);
        Host.Input.PointerUp(to);
        RunFrame();
    }

    // The event applies in the next frame the trial runs.
    private void Write(StringBuilder? script, string kind, Vector2 at)
        => script?.Append(CultureInfo.InvariantCulture, $"{Frame + 1} {kind} {at.X:R} {at.Y:R}\n");

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }
}
