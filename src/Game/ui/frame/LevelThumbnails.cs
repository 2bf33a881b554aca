using Ragdrag.Platform.Content;

/// <summary>
/// The level map's pictures: the gallery's thumbnails (tools/gallery.sh writes them to
/// content/Thumbnails/LevelNN.png), read on first use and kept for the run. A missing or broken
/// picture gives null, once logged, and its tile shows the number alone.
/// </summary>
public sealed class LevelThumbnails
{
    /// <summary>The folder below the content root.</summary>
    public const string Folder = "Thumbnails";

    private readonly Dictionary<int, Texture?> _byLevel = new();

    public static LevelThumbnails Current => Engine.Current.GetOrAddService(static _ => new LevelThumbnails());

    /// <summary>The file of level <paramref name="level"/>'s picture, relative to the content root.</summary>
    public static string FileOf(int level) => $"{Folder}/Level{level:00}.png";

    /// <summary>Level <paramref name="level"/>'s picture, or null when there is none that reads.</summary>
    public Texture? Get(int level)
    {
        if (_byLevel.TryGetValue(level, out var known)) return known;
        var full = Path.Combine(ResourceStore.Current.ContentRoot, FileOf(level));
        Texture? picture = null;
        if (!File.Exists(full)) Log.Error($"[LevelThumbnails] no picture of level {level} at {full} (run tools/gallery.sh)");
        else
        {
            picture = PngPicture.Read(FileOf(level), File.ReadAllBytes(full), out var problem);
            if (picture is null) Log.Error($"[LevelThumbnails] {full}: {problem}");
        }
        _byLevel[level] = picture;
        return picture;
    }
}
