using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragdrag.Platform.Content;

namespace Ragdrag.Editor;

/// <summary>
/// A player's own levels, in "MyLevels" below the data folder (never in content/): each one a level
/// file NAME.json with its solution NAME.txt beside it (the <c>--input</c> format). Files are only
/// written when their bytes change, and each write replaces the whole file atomically. A level can
/// also travel as one file: <see cref="Export"/> and <see cref="Import"/>.
/// </summary>
public sealed class LevelStore(string dataDirectory)
{
    public const string FolderName = "MyLevels";

    /// <summary>The ending of an exported level file (a level with its solution).</summary>
    public const string ExportExtension = ".level.json";

    /// <summary>An exported file larger than this is refused unread.</summary>
    public const long MaxImportBytes = 4 << 20;

    public string Folder { get; } = Path.Combine(dataDirectory, FolderName);

    /// <summary>The names of the saved levels, in name order.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        if (!Directory.Exists(Folder)) return names;
        foreach (var file in Directory.GetFiles(Folder, "*.json"))
            if (!file.EndsWith(ExportExtension, StringComparison.Ordinal)) names.Add(Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public string LevelFile(string name) => Path.Combine(Folder, name + ".json");

    public string SolutionFile(string name) => Path.Combine(Folder, name + ".txt");

    /// <summary>Saves <paramref name="levelText"/> and, when given, its solution; true when a file changed.</summary>
    /// <exception cref="ArgumentException">The name cannot be a file name (see <see cref="NameProblem"/>).</exception>
    /// <exception cref="IOException">A file could not be written.</exception>
    public bool Save(string name, string levelText, string? solution)
    {
        if (NameProblem(name) is { } problem) throw new ArgumentException(problem, nameof(name));
        Directory.CreateDirectory(Folder);
        bool changed = WriteIfChanged(LevelFile(name), levelText);
        if (solution is not null) changed |= WriteIfChanged(SolutionFile(name), solution);
        return changed;
    }

    /// <summary>The level's text and its solution (null when it has none).</summary>
    /// <exception cref="IOException">The level file cannot be read.</exception>
    public (string Level, string? Solution) Load(string name)
    {
        var level = File.ReadAllText(LevelFile(name));
        var solution = File.Exists(SolutionFile(name)) ? File.ReadAllText(SolutionFile(name)) : null;
        return (level, solution);
    }

    /// <summary>Writes one file holding the level and its solution, for sharing.</summary>
    public static void Export(string file, string name, string levelText, string solution)
    {
        var shared = new JsonObject
        {
            ["name"] = name,
            ["level"] = JsonNode.Parse(levelText),
            ["solution"] = solution,
        };
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is not null) Directory.CreateDirectory(folder);
        DurableFile.Replace(file, Encoding.UTF8.GetBytes(shared.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
    }

    /// <summary>
    /// Reads a shared file and saves its level among the player's own, under its name (or a free name
    /// beside it); the name saved, or null with the reason. The level must read as a level template
    /// and its solution must be a valid script that clears it; nothing is written otherwise.
    /// </summary>
    public string? Import(string file, out string problem, string? contentRoot = null)
    {
        JsonObject shared;
        try
        {
            if (new FileInfo(file).Length > MaxImportBytes)
            {
                problem = $"{Path.GetFileName(file)} is larger than {MaxImportBytes >> 20} MB, which no level is";
                return null;
            }
            shared = JsonNode.Parse(File.ReadAllText(file))?.AsObject() ?? throw new JsonException("empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            problem = $"cannot read {Path.GetFileName(file)}: {e.Message}";
            return null;
        }
        if (shared["name"] is not JsonValue nameValue || !nameValue.TryGetValue(out string? name) || NameProblem(name) is { } bad)
        {
            problem = $"{Path.GetFileName(file)}: \"name\" must be a level name ({NameProblem(null)})";
            return null;
        }
        if (shared["level"] is not JsonObject levelNode || shared["solution"] is not JsonValue solutionValue || !solutionValue.TryGetValue(out string? solution))
        {
            problem = $"{Path.GetFileName(file)}: a shared level holds \"name\", \"level\" (the level file) and \"solution\" (its script)";
            return null;
        }
        string text;
        try
        {
            text = new EditedLevel(levelNode.ToJsonString(), name).Text;
        }
        catch (ContentException e)
        {
            problem = e.Message;
            return null;
        }
        if (LevelStartCheck.Problem(new EditedLevel(text, name).Root) is { } cannot)
        {
            problem = cannot;
            return null;
        }
        if (!SolutionCheck.Clears(text, name, solution, out problem, contentRoot)) return null;
        string saved = FreeName(name);
        Save(saved, text, solution);
        return saved;
    }

    /// <summary>Why <paramref name="name"/> cannot name a level file, or null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        const string rule = "1 to 40 letters, digits, spaces, '-' or '_', not starting with a space";
        if (string.IsNullOrEmpty(name) || name.Length > 40 || name[0] == ' ' || name[^1] == ' ') return rule;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c is not (' ' or '-' or '_')) return rule;
        return null;
    }

    /// <summary><paramref name="name"/>, or "name 2", "name 3", … when a level of that name is saved.</summary>
    public string FreeName(string name)
    {
        if (!File.Exists(LevelFile(name))) return name;
        for (int i = 2; ; i++)
        {
            var candidate = $"{name[..Math.Min(name.Length, 36)]} {i}";
            if (!File.Exists(LevelFile(candidate))) return candidate;
        }
    }

    /// <summary>Replaces <paramref name="file"/> with <paramref name="text"/> unless it holds it already; true when written.</summary>
    public static bool WriteIfChanged(string file, string text)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return false;
        DurableFile.Replace(file, bytes);
        return true;
    }
}
