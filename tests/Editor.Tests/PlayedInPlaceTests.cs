using System.Collections.Concurrent;
using Ragdrag.Platform.Content;

namespace Ragdrag.Editor.Tests;

/// <summary>A level played from its text (as the editor plays, proves and verifies it) plays exactly as the game plays it from its template.</summary>
public sealed class PlayedInPlaceTests
{
    [Fact]
    public void Every_level_played_from_its_text_clears_by_its_own_solution()
    {
        var levels = Path.Combine(ResourceStore.FindContentRoot(), "Levels");
        var files = Directory.GetFiles(levels, "Level*.json");
        Assert.NotEmpty(files);
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var solution = File.ReadAllText(Path.Combine(levels, "Solutions", name + ".txt"));
            if (!SolutionCheck.Clears(File.ReadAllText(file), name, solution, out var problem)) failures.Add($"{name}: {problem}");
        });
        Assert.Empty(failures.Order());
    }
}
