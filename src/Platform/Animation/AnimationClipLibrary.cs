using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// Clips by resource path: "Animations/Idle" is the file content/Animations/Idle.anim. Each path is
/// read once per library; one library per engine (<see cref="For"/>). Main thread only.
/// </summary>
public sealed class AnimationClipLibrary
{
    /// <summary>The file extension of clips; ".json" is taken by templates.</summary>
    public const string Extension = ".anim";

    private readonly Dictionary<string, AnimationClip> loaded = new(StringComparer.Ordinal);

    /// <param name="contentRoot">The folder that holds the resources ("content/").</param>
    public AnimationClipLibrary(string contentRoot) => ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));

    public string ContentRoot { get; }

    /// <summary>The library of <paramref name="engine"/>, created over its content root on first use.</summary>
    /// <exception cref="DirectoryNotFoundException">No content folder is configured or can be found.</exception>
    public static AnimationClipLibrary For(Engine engine)
    {
        var library = engine.GetService<AnimationClipLibrary>();
        if (library is not null) return library;
        library = new AnimationClipLibrary(ResourceStore.FindContentRoot(engine.Options.ContentRoot));
        engine.SetService(library);
        return library;
    }

    /// <summary>
    /// The clip at <paramref name="path"/>, or null when no such file exists. A path that could leave
    /// the content folder is refused with an error line (null).
    /// </summary>
    /// <exception cref="ContentException">The file exists but is not a valid clip.</exception>
    public AnimationClip? Load(string path)
    {
        if (loaded.TryGetValue(path, out var clip)) return clip;
        if (!ResourcePath.IsValid(path, out var reason))
        {
            Log.Error($"[AnimationClipLibrary.Load] refused resource path '{path}': {reason}");
            return null;
        }
        var file = ResourcePath.FileOf(ContentRoot, path, Extension);
        if (file is null || !File.Exists(file)) return null;
        clip = AnimationClipReader.Read(File.ReadAllText(file), path, path + Extension);
        loaded[path] = clip;
        return clip;
    }
}
