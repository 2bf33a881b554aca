using System.Globalization;
using Ragdrag.Platform.Content;

namespace Ragdrag.Editor;

/// <summary>Opens the editor in a run of the game (the App's <c>--edit [LEVEL]</c>).</summary>
public static class EditorStart
{
    /// <summary>
    /// Reads the level to edit, before the game scene loads: a level number of the game's content
    /// (<paramref name="spec"/> "5"), one of the player's own levels by its name, or a new level ("").
    /// The run starts at that level number (or 1), with the save file left alone. Null with the reason
    /// when there is no such level.
    /// </summary>
    public static EditedLevel? Prepare(Engine engine, string spec, out EditorPlace place, out string problem)
    {
        var store = new LevelStore(engine.DataDirectory);
        string? contentRoot = engine.Options.IsDevelopmentBuild ? ResourceStore.Current.ContentRoot : null;
        place = new EditorPlace(engine.DataDirectory, contentRoot);
        problem = "";
        int backdrop = 1;
        EditedLevel? level;
        try
        {
            if (spec.Length == 0)
                level = LevelStartCheck.NewLevel(store.FreeName("My level"));
            else if (int.TryParse(spec, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number >= 1)
            {
                var file = Path.Combine(ResourceStore.Current.ContentRoot, "Levels", $"Level{number:00}.json");
                if (!File.Exists(file))
                {
                    problem = $"--edit: there is no level {number} ({file})";
                    return null;
                }
                backdrop = number;
                level = new EditedLevel(File.ReadAllText(file), $"Level{number:00}");
                place = place with { ContentNumber = contentRoot is null ? null : number };
                var solution = Path.Combine(ResourceStore.Current.ContentRoot, "Levels", "Solutions", $"Level{number:00}.txt");
                if (File.Exists(solution)) level.KnownSolution = File.ReadAllText(solution);
            }
            else if (store.Names().Contains(spec))
            {
                var (text, solution) = store.Load(spec);
                level = new EditedLevel(text, spec) { KnownSolution = solution };
            }
            else
            {
                problem = $"--edit: '{spec}' is neither a level number nor one of My levels (in {store.Folder})";
                return null;
            }
        }
        catch (ContentException e)
        {
            problem = e.Message;
            return null;
        }
        engine.SetService(new LevelOverride(backdrop));
        return level;
    }

    /// <summary>Starts editing <paramref name="level"/> in the game scene just loaded, with the editor's screen.</summary>
    public static LevelEditor Open(Engine engine, EditedLevel level, EditorPlace place)
        => new(engine, level, place) { Input = new EditorScreen() };
}
