/*
 * Replays input scripts against the game's levels without a window and judges each run by the save
 * file and log it leaves. EachLevel.Check hands a test's lambda a level number, and the lambda
 * answers null for a pass or a sentence saying what went wrong. Scripts are first read as plain
 * text through Events to check which kinds of event they hold. Play then seeds a save at the
 * level, runs AppMain in this process and returns what was written.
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

        // The numbers must run from 1 without a gap: with three templates only 1, 2, 3 passes. The
        // next assertion compares sequences, so a template listed out of order in the scene fails
        // as well as a missing one.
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
            // The game's own parser goes first, so a malformed script is reported by its message
            // instead of by an exception from the int.Parse in Events.
            if (InputScript.Load(file, out var error) is null) return error;
            var events = Events(file);
            if (events.Count == 0) return "the solution has no events";
            // With no match this yields the default tuple, whose Kind is null. Events stores ""
            // for a missing second word and never null, so a null Kind can only mean that every
            // event is a pointer event.
            var other = events.FirstOrDefault(e => e.Kind is not ("press" or "move" or "release"));
            return other.Kind is null ? null : $"line '{other.Line}' is not a pointer event";
        });
    }

    [Fact]
    public void Every_solution_clears_its_level_and_saves_the_next_number()
    {
        EachLevel.Check(level =>
        {
            var (saved, _, problem) = Play(level, LevelCatalog.SolutionFile(level), Slack);
            // The problem comes first because a failed run returns an empty save text. The save is
            // compared exactly, final newline included: clearing level 3 must leave {"level":4}.
            return problem ?? (saved == $"{{\"level\":{level + 1}}}\n" ? null : $"the save reads {saved.Trim()}");
        });
    }

    [Fact]
    public void Every_fail_script_loses_its_level_keeps_the_save_and_logs_why()
    {
        var folder = Path.Combine(ResourceStore.FindContentRoot(), "Levels", "Fails");
        var scripts = Directory.GetFiles(folder, "Level*.txt");
        Assert.NotEmpty(scripts);
        EachLevel.Check(level =>
        {
            var file = Path.Combine(folder, $"Level{level:00}.txt");
            // A level without a fail script passes. The lookup compares whole paths, so both sides
            // are built from the same folder; level 4 looks for Level04.txt.
            if (!scripts.Contains(file)) return null;
            if (Events(file).Any(e => e.Kind is not ("press" or "move" or "release"))) return "a fail script is pointer drags alone";
            var (saved, log, problem) = Play(level, file, FailSlack);
            if (problem is not null) return problem;
            // A lost level must leave the save at the number Play seeded, not one higher.
            if (saved != $"{{\"level\":{level}}}\n") return $"the save reads {saved.Trim()}";
            return log.Contains($"level {level} failed: He ", StringComparison.Ordinal) ? null : "the log names no fail cause";
        });
    }

    /// <summary>Frames the App gets past a fail script's last event to lose the level (he may stand up and walk off an edge; then a second outside the frame).</summary>
    private const int FailSlack = 600;

    /// <summary>Replays a script through the App from a save at <paramref name="level"/>; returns the save and the log after it, or what went wrong.</summary>
    private static (string Saved, string Log, string? Problem) Play(int level, string file, int slack)
    {
        // A new directory for each run keeps one level's save and log out of the next one's.
        var dataDir = Path.Combine(Path.GetTempPath(), "ragdrag-solution-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(dataDir, "GitIgnore", "SaveData", "user_data.txt");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(save)!);
            File.WriteAllText(save, $"{{\"level\":{level}}}\n");
            // The run length follows the script: a last event at frame 240 with a slack of 600
            // gives 840 frames. Max throws on an empty list, so the script needs at least one
            // event.
            int frames = Events(file).Max(e => e.Frame) + slack;
            var err = new StringWriter();
            int code = AppMain.Run(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", file, "--data-dir", dataDir], TextWriter.Null, err);
            if (code != 0) return ("", "", $"exit code {code}: {err}");
            var log = Path.Combine(dataDir, "log.txt");
            return (File.ReadAllText(save), File.Exists(log) ? File.ReadAllText(log) : "", null);
        }
        finally
        {
            // Both files are already read into strings when this runs, so the returned values
            // outlive the directory. It also cleans up after a failed run.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Splits a script into events, skipping blank lines and # comments: "30 key B" becomes frame
    /// 30, kind "key" and the trimmed line itself for messages. The first word must be an integer,
    /// or the parse throws.
    /// </summary>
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
    /// Depth-first search that tests a node before its children and returns the first match in
    /// document order, or null when the whole subtree has none.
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
