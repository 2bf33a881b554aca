using System.Globalization;
using System.Text.Json.Nodes;
using Ragdrag.Platform.Content;

namespace Ragdrag.Editor;

/// <summary>
/// Saves an edited level into the game's own content (development builds): the level as
/// content/Levels/LevelNN.json and its solution as content/Levels/Solutions/LevelNN.txt, in the
/// canonical form of the content writer. Only files whose bytes change are written, each replaced
/// atomically. A new number is listed after the others under the level manager of Scenes/Game.json.
/// </summary>
public static class ContentLevelWriter
{
    private const string ScenePath = "Scenes/Game";

    /// <summary>The files written (none when nothing changed).</summary>
    /// <exception cref="ContentException">The scene file does not read, or has no level manager to list a new level under.</exception>
    /// <exception cref="IOException">A file could not be written.</exception>
    public static List<string> Save(string contentRoot, int number, string levelText, string solution)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        string name = $"Level{number:00}";
        var written = new List<string>();
        var levels = Path.Combine(contentRoot, "Levels");
        var levelFile = Path.Combine(levels, name + ".json");
        bool isNew = !File.Exists(levelFile);
        // The level inside the game is named after its file, as every listed level is.
        var text = new EditedLevel(Renamed(levelText, name), name).Text;
        if (LevelStore.WriteIfChanged(levelFile, text)) written.Add(levelFile);
        string? sceneText = null;
        try
        {
            if (isNew) sceneText = Listed(contentRoot, name);
        }
        catch
        {
            File.Delete(levelFile);
            throw;
        }
        Directory.CreateDirectory(Path.Combine(levels, "Solutions"));
        var solutionFile = Path.Combine(levels, "Solutions", name + ".txt");
        if (LevelStore.WriteIfChanged(solutionFile, solution)) written.Add(solutionFile);
        var sceneFile = Path.Combine(contentRoot, ScenePath + ".json");
        if (sceneText is not null && LevelStore.WriteIfChanged(sceneFile, sceneText)) written.Add(sceneFile);
        return written;
    }

    /// <summary>The next free level number of <paramref name="contentRoot"/>.</summary>
    public static int NextNumber(string contentRoot)
    {
        int n = 1;
        while (File.Exists(Path.Combine(contentRoot, "Levels", string.Create(CultureInfo.InvariantCulture, $"Level{n:00}.json")))) n++;
        return n;
    }

    private static string Renamed(string levelText, string name)
    {
        var node = JsonNode.Parse(levelText)!.AsObject();
        node["name"] = name;
        return node.ToJsonString();
    }

    /// <summary>The scene file's text with the new level listed last under its level manager.</summary>
    private static string Listed(string contentRoot, string name)
    {
        var file = Path.Combine(contentRoot, ScenePath + ".json");
        var scene = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var manager = FindManager(scene) ?? throw new ContentException($"{ScenePath}.json: no object 'LevelManager' to list {name} under");
        if (manager["children"] is not JsonArray children) manager["children"] = children = new JsonArray();
        children.Add(new JsonObject { ["name"] = name, ["template"] = "Levels/" + name });
        var tree = TemplateReader.Read(scene.ToJsonString(), ScenePath + ".json", ResourceStore.Current.LoadTemplate);
        return TemplateWriter.Write(tree, ScenePath + ".json", ResourceStore.Current.LoadTemplate);
    }

    private static JsonObject? FindManager(JsonObject node)
    {
        if ((string?)node["name"] == "LevelManager") return node;
        if (node["children"] is not JsonArray children) return null;
        foreach (var child in children)
            if (child is JsonObject o && FindManager(o) is { } found) return found;
        return null;
    }
}
