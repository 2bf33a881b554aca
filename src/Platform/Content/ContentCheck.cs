using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Reads, once at start-up, every template and font the game can load by path, so a broken one stops
/// the start with its file and field named instead of failing in every frame of play.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Loads every template file (*.json) and font file (*.ttf) under the store's content root, with
    /// the fonts and templates they name. The trees stay in the store, so the game does not read them again.
    /// </summary>
    /// <exception cref="ContentException">The first file that cannot be read, with its field.</exception>
    public static void LoadAll(ResourceStore store)
    {
        var root = store.ContentRoot;
        foreach (var path in PathsOf(root, "*.json")) store.LoadTemplate(path);
        foreach (var path in PathsOf(root, "*.ttf")) LoadFont(path);
    }

    private static IEnumerable<string> PathsOf(string root, string pattern)
        => Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories)
            .Select(file => Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);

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

}
