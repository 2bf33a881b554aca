using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Reads, once at start-up, every template and font the game can load by path, so a broken one stops
/// the start with its file and field named instead of failing in every frame of play.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Loads every template file (*.json) and font file (*.ttf) under the store's content root, and the
    /// templates and fonts that code names by path, which must exist. The trees stay in the store, so
    /// the game does not read them again.
    /// </summary>
    /// <exception cref="ContentException">The first file that is missing or cannot be read, with its field.</exception>
    public static void LoadAll(ResourceStore store, IEnumerable<string> requiredTemplates, IEnumerable<string> requiredFonts)
    {
        var root = store.ContentRoot;
        var templates = new SortedSet<string>(requiredTemplates, StringComparer.Ordinal);
        var fonts = new SortedSet<string>(requiredFonts, StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)) templates.Add(PathOf(root, file));
        foreach (var file in Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories)) fonts.Add(PathOf(root, file));
        foreach (var path in templates)
            if (store.LoadTemplate(path) is null) throw new ContentException($"{path}.json: missing template (no {path}.json under {root})");
        foreach (var path in fonts) LoadFont(path);
    }

    private static void LoadFont(string path)
    {
        try
        {
            ContentAssets.Load<Font>(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            throw new ContentException($"{path}.ttf: cannot be read as a font: {e.Message}");
        }
    }

    private static string PathOf(string root, string file)
        => Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace(Path.DirectorySeparatorChar, '/');
}
