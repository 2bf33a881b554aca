using Ragdrag.Platform.Content;
namespace Ragdrag.Platform.Rendering.Fonts;

/// <summary>
/// Fonts by resource path: "Fonts/mplus-1c-heavy" is the TrueType file content/Fonts/mplus-1c-heavy.ttf.
/// Each path loads once per library; one library per engine (<see cref="For"/>). Main thread only.
/// </summary>
public sealed class FontLibrary
{
    private readonly Dictionary<string, Font> loaded = new(StringComparer.Ordinal);

    /// <param name="contentRoot">The folder that holds the resources ("content/").</param>
    public FontLibrary(string contentRoot) => ContentRoot = Path.GetFullPath(contentRoot);

    public string ContentRoot { get; }

    /// <summary>The library of <paramref name="engine"/>, created over the engine's content folder on first use.</summary>
    /// <exception cref="DirectoryNotFoundException">No content folder is configured or can be found.</exception>
    public static FontLibrary For(Engine engine)
        => engine.GetOrAddService(static e => new FontLibrary(Content.ResourceStore.FindContentRoot(e.Options.ContentRoot)));

    /// <summary>
    /// The font at <paramref name="resourcePath"/> (no extension). Throws <see cref="FileNotFoundException"/>
    /// naming the file when it is missing, <see cref="ArgumentException"/> for a path outside the content folder.
    /// </summary>
    public Font Load(string resourcePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        if (loaded.TryGetValue(resourcePath, out var font)) return font;
        var file = ResourcePath.FileOf(ContentRoot, resourcePath, ".ttf");
        if (file is null)
            throw new ArgumentException($"Font path '{resourcePath}' leaves the content folder.", nameof(resourcePath));
        if (!File.Exists(file)) throw new FileNotFoundException($"No font '{resourcePath}': {file} does not exist.", file);
        font = TrueTypeFont.FromFile(file, resourcePath);
        loaded[resourcePath] = font;
        return font;
    }
}
