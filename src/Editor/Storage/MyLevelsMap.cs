using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.UI;

namespace Ragdrag.Editor;

/// <summary>
/// The player's own levels on the level map's "My levels" pages: "+ New" opens the editor on a
/// new level; each saved level is listed to play (its clear or fail moves no progress, and after a
/// clear the game goes on with the saved level) and, marked "Edit", to edit. A tile has no picture of
/// the level: its mark says what it does. The list follows every
/// save the editor makes. Main thread only.
/// </summary>
public sealed class MyLevelsMap : IDisposable
{
    public const string NewLevelTitle = "New level", PlayMark = "▶\nPlay", EditMark = "✎\nEdit", NewMark = "+\nNew";

    private readonly Engine engine;
    private readonly LevelStore store;
    private readonly Action<FramePhase> onPhase;
    private Level? before, ownCopy;
    private SceneObject? ownTree;

    public MyLevelsMap(Engine engine)
    {
        this.engine = engine;
        store = new LevelStore(engine.DataDirectory);
        onPhase = OnPhase;
        engine.Loop.PhaseStarting += onPhase;
        Refresh();
    }

    /// <summary>Where the levels are kept.</summary>
    public LevelStore Store => store;

    /// <summary>The editor opened from the map, while it is open.</summary>
    public LevelEditor? Editor { get; private set; }

    /// <summary>Lists "+ New" and the saved levels again.</summary>
    public void Refresh()
    {
        var entries = MyLevels.Current.entries;
        entries.Clear();
        entries.Add(new MapEntry { title = NewLevelTitle, mark = NewMark, hasStars = false, play = () => Edit(null) });
        foreach (var name in store.Names())
        {
            entries.Add(new MapEntry { title = name, mark = PlayMark, play = () => Play(name) });
            entries.Add(new MapEntry { title = name, mark = EditMark, hasStars = false, play = () => Edit(name) });
        }
    }

    /// <summary>Plays the saved level <paramref name="name"/> in place of the game's own, from its start.</summary>
    public bool Play(string name)
    {
        SceneObject tree;
        try
        {
            tree = TemplateReader.Read(store.Load(name).Level, name + ".json", ResourceStore.Current.LoadTemplate);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Error($"[MyLevelsMap] {name} cannot be played: {e.Message}");
            ScreenNotice.Show($"{name} cannot be played: {e.Message}");
            return false;
        }
        if (LevelStartCheck.Problem(tree) is { } problem)
        {
            Log.Error("[MyLevelsMap] " + problem);
            ScreenNotice.Show(problem);
            return false;
        }
        PlayedTemplate.Current.template = ownTree = tree;
        before = Data.level;
        ownCopy = null;
        if (Data.level is { loop: true } playing) playing.retryLevel = true;
        return true;
    }

    /// <summary>Opens the editor on the saved level <paramref name="name"/>, or on a new level.</summary>
    public LevelEditor? Edit(string? name)
    {
        if (Editor is not null) return Editor;
        PlayedTemplate.Current.template = ownTree = null;
        EditedLevel level;
        try
        {
            if (name is null) level = LevelStartCheck.NewLevel(store.FreeName("My level"));
            else
            {
                var (text, solution) = store.Load(name);
                level = new EditedLevel(text, name) { KnownSolution = solution };
            }
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Error($"[MyLevelsMap] {name} cannot be edited: {e.Message}");
            ScreenNotice.Show($"{name} cannot be edited: {e.Message}");
            return null;
        }
        Editor = new LevelEditor(engine, level, new EditorPlace(engine.DataDirectory))
        {
            Input = new EditorScreen(),
            Closed = () =>
            {
                Editor = null;
                Refresh();
            },
            Saved = Refresh,
        };
        return Editor;
    }

    // Once the own level's copy has cleared, the next start is the game's saved level again; while the
    // map is open the choice made there starts, and closed without one the own level goes on as it was.
    private void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Destroy || ownTree is null || Editor is not null) return;
        var played = PlayedTemplate.Current;
        if (Data.level is not { } level) return;
        if (ownCopy is null && level != before) ownCopy = level;
        if (level != ownCopy && ownCopy is not null)
        {
            played.template = ownTree = null;
            return;
        }
        bool mapOpen = GameFrame.Current?.Top is UiLevelMap;
        if (level.clearLevel || mapOpen) played.template = null;
        else if (played.template is null && level.loop) played.template = ownTree;
    }

    public void Dispose()
    {
        engine.Loop.PhaseStarting -= onPhase;
        Editor?.Dispose();
    }
}
