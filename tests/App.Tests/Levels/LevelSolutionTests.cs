/*
 * Holds the level templates, the game's scene and the solution scripts to one another. One test
 * compares the LevelManager's children in Scenes/Game.json with the templates; the others hand
 * EachLevel.Check a lambda that runs for several levels at once and returns a problem text, or
 * null for a pass. Events reads a script a second time for its frame numbers and event kinds, and
 * leaves validation to InputScript.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ragdrag.Platform.Content;

namespace Ragdrag.App.Tests.Levels;

/// <summary>Every level template is in the game and is cleared by its solution script, replayed through the App's command line.</summary>
public sealed class LevelSolutionTests
{
    /// <summary>Frames the App gets past a solution's last event to clear the level and write the save.</summary>
    private const int Slack = 600;

    [Fact]
    public void The_level_manager_holds_every_template_in_number_order_from_level_one()
    {
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceStore.FindContentRoot(), "Scenes", "Game.json")))!;
        var manager = Find(scene, "LevelManager") ?? throw new Xunit.Sdk.XunitException("no LevelManager in Scenes/Game.json");
        var listed = manager["children"]!.AsArray().Select(c => (string?)c!["template"]).ToList();

        // Numbers must run from 1 without a gap: templates 1, 2, 4 would be compared with 1, 2, 3
        // and fail.
        Assert.Equal(Enumerable.Range(1, EachLevel.Numbers.Count), EachLevel.Numbers);
        Assert.Equal(EachLevel.Numbers.Select(LevelCatalog.TemplatePath), listed);
    }

    [Fact]
    public void Every_level_has_a_solution_of_pointer_drags_alone()
    {
        EachLevel.Check(level =>
        {
            var file = LevelCatalog.SolutionFile(level);
            if (!File.Exists(file)) return $"no solution script {file}";
            // Load comes before Events, which would throw on a line that does not start with a
            // number.
            if (InputScript.Load(file, out var error) is null) return error;
            var events = Events(file);
            if (events.Count == 0) return "the solution has no events";
            var other = events.FirstOrDefault(e => e.Kind is not ("press" or "move" or "release"));
            // Without a match FirstOrDefault gives a default tuple, whose Kind is null. Events
            // stores "" for a missing kind, so null can only mean that every event passed.
            return other.Kind is null ? null : $"line '{other.Line}' is not a pointer event";
        });
    }

    [Fact]
    public void Every_solution_clears_its_level_and_saves_the_next_number()
    {
        EachLevel.Check(level =>
        {
            // Levels run in parallel, so each needs its own folder for its save and log.
            var dataDir = Path.Combine(Path.GetTempPath(), "ragdrag-solution-" + Guid.NewGuid().ToString("N"));
            var save = Path.Combine(dataDir, "GitIgnore", "SaveData", "user_data.txt");
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(save)!);
                // The save chooses the starting level. A run started with --level leaves the save
                // file alone, so it could not show the clear.
                File.WriteAllText(save, $"{{\"level\":{level}}}\n");
                var file = LevelCatalog.SolutionFile(level);
                // The highest frame is taken, not the last line's, because a script need not be in
                // frame order. A last event in frame 300 gives 900 frames.
                int frames = Events(file).Max(e => e.Frame) + Slack;
                var err = new StringWriter();
                int code = AppMain.Run(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", file, "--data-dir", dataDir], TextWriter.Null, err);
                if (code != 0) return $"exit code {code}: {err}";
                var saved = File.ReadAllText(save);
                // For level 3 the save must read 4; if the level is not cleared it still reads 3.
                return saved == $"{{\"level\":{level + 1}}}\n" ? null : $"after {frames} frames the save reads {saved.Trim()}";
            }
            finally
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            }
        });
    }

    private static List<(int Frame, string? Kind, string Line)> Events(string file)
    {
        var events = new List<(int, string?, string)>();
        foreach (var raw in File.ReadAllLines(file))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            events.Add((int.Parse(parts[0], CultureInfo.InvariantCulture), parts.Length > 1 ? parts[1] : "", line));
        }
        return events;
    }

    /// <summary>
    /// Searches depth first, testing a node before its children, and returns null when no node has
    /// the name.
    /// </summary>
    private static JsonNode? Find(JsonNode node, string name)
    {
        if ((string?)node["name"] == name) return node;
        if (node["children"] is not JsonArray children) return null;
        foreach (var child in children)
            if (child is not null && Find(child, name) is { } found) return found;
        return null;
    }
}
