using System.Globalization;
using System.Text.RegularExpressions;
using Ragdrag.Platform.Content;

namespace Ragdrag.App;

/// <summary>The level templates under content/Levels (LevelNN.json, numbered from 1) and their solution scripts (Solutions/LevelNN.txt).</summary>
internal static partial class LevelCatalog
{
    public const string Folder = "Levels";

    /// <summary>The level numbers that have a template, in order.</summary>
    public static IReadOnlyList<int> Numbers(string? contentRoot = null)
    {
        var folder = Path.Combine(contentRoot ?? ResourceStore.FindContentRoot(), Folder);
        var numbers = new List<int>();
        foreach (var file in Directory.GetFiles(folder, "Level*.json"))
        {
            var m = FileName().Match(Path.GetFileName(file));
            if (m.Success) numbers.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>The resource path of a level's template, "Levels/Level07".</summary>
    public static string TemplatePath(int level) => $"{Folder}/Level{level:00}";

    /// <summary>The file of a level's solution script.</summary>
    public static string SolutionFile(int level, string? contentRoot = null)
        => Path.Combine(contentRoot ?? ResourceStore.FindContentRoot(), Folder, "Solutions", $"Level{level:00}.txt");

    [GeneratedRegex(@"^Level(\d{2,})\.json$")]
    private static partial Regex FileName();
}
