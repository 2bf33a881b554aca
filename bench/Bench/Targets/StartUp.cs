using System.Diagnostics;
using System.Text.Json.Nodes;
using Ragdrag.Platform.Content;

namespace Ragdrag.Bench.Targets;

/// <summary>
/// Whole-process start-up of the App: a headless run of one frame, and (with a display) a window
/// run of one frame, each the median of several runs. The content is a copy of content/ whose game
/// scene lists a given number of level templates, cycling through the shipped levels, so the figure
/// holds for a level list of that length.
/// </summary>
internal static class StartUp
{
    private const int Runs = 7;

    /// <summary>A copy of the content folder with <paramref name="levels"/> level templates under the level manager.</summary>
    public static string ContentWithLevels(int levels)
    {
        var source = ResourceStore.FindContentRoot();
        var copy = Path.Combine(Path.GetTempPath(), "ragdrag-bench-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var scenePath = Path.Combine(copy, "Scenes", "Game.json");
        var scene = JsonNode.Parse(File.ReadAllText(scenePath))!;
        var manager = FindByName(scene, "LevelManager") ?? throw new InvalidOperationException("the game scene has no LevelManager");
        var shipped = manager["children"]!.AsArray().Select(c => c!["template"]!.GetValue<string>()).ToList();
        var list = new JsonArray();
        for (int i = 0; i < levels; i++)
            list.Add(new JsonObject { ["name"] = $"Level{i + 1:00}", ["template"] = shipped[i % shipped.Count] });
        manager["children"] = list;
        File.WriteAllText(scenePath, scene.ToJsonString());
        return copy;
    }

    private static JsonNode? FindByName(JsonNode node, string name)
    {
        if (node["name"]?.GetValue<string>() == name) return node;
        if (node["children"] is not JsonArray children) return null;
        foreach (var child in children)
            if (child is not null && FindByName(child, name) is { } found) return found;
        return null;
    }

    /// <summary>Median wall time of <see cref="Runs"/> runs of <paramref name="app"/> with <paramref name="arguments"/>, seconds.</summary>
    public static double MedianSeconds(string app, string arguments)
    {
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "ragdrag-bench-data-" + Guid.NewGuid().ToString("N"));
            var start = new ProcessStartInfo(app, $"{arguments} --data-dir {data}") { RedirectStandardOutput = true, RedirectStandardError = true };
            var clock = Stopwatch.StartNew();
            using (var process = Process.Start(start)!)
            {
                process.StandardOutput.ReadToEnd();
                process.StandardError.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode != 0) throw new InvalidOperationException($"'{app} {arguments}' exited with {process.ExitCode}");
            }
            times[i] = clock.Elapsed.TotalSeconds;
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        Array.Sort(times);
        return times[Runs / 2];
    }
}
