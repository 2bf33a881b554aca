using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// The engine's store of templates, loaded by resource path ("Ui/LevelUi" → content/Ui/LevelUi.json).
/// One per engine (<see cref="Current"/>); trees are read once and shared, so callers instantiate
/// copies instead of changing them. Main thread only.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>The folder name searched for when <see cref="EngineOptions.ContentRoot"/> is not set.</summary>
    public const string ContentFolderName = "content";

    private TemplateLibrary library;

    /// <summary>A store for the templates below <paramref name="contentRoot"/>.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public ResourceStore(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        if (!Directory.Exists(contentRoot)) throw new DirectoryNotFoundException($"The content root '{Path.GetFullPath(contentRoot)}' does not exist.");
        library = new TemplateLibrary(contentRoot, shellTemplates: true);
    }

    /// <summary>The absolute content folder.</summary>
    public string ContentRoot => library.ContentRoot;

    /// <summary>The resource path of the scene file <see cref="LoadScene"/> loaded last, or null.</summary>
    public string? ScenePath { get; private set; }

    /// <summary>
    /// Reads every template read so far again from its file (a development tool, after files changed).
    /// All or nothing: when one cannot be read, the store keeps the trees it had. Objects already made
    /// from the old trees stay as they are.
    /// </summary>
    /// <exception cref="ContentException">A file cannot be read as a template; the message names the file and the field.</exception>
    public void Reload()
    {
        var fresh = new TemplateLibrary(library.ContentRoot, shellTemplates: true);
        foreach (var path in library.LoadedPaths.ToArray()) fresh.Load(path);
        library = fresh;
    }

    /// <summary>
    /// The store of the current engine, created on first use with <see cref="EngineOptions.ContentRoot"/>
    /// or else the folder <see cref="FindContentRoot(string?)"/> finds.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">No content folder is configured or can be found.</exception>
    public static ResourceStore Current
        => Engine.Current.GetOrAddService(static engine => new ResourceStore(FindContentRoot(engine.Options.ContentRoot)));

    /// <summary>
    /// <paramref name="configured"/> when given; otherwise the "content" folder beside the executable (a
    /// published build) or in its app bundle's Resources (macOS), else the nearest one found walking up from the working directory, then from the
    /// application's base directory (development runs from the repository or its build folders).
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The configured folder is missing, or no folder was found.</exception>
    public static string FindContentRoot(string? configured = null)
        => FindContentRoot(configured, AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary><see cref="FindContentRoot(string?)"/> for an executable in <paramref name="baseDirectory"/> started in <paramref name="workingDirectory"/>.</summary>
    internal static string FindContentRoot(string? configured, string baseDirectory, string workingDirectory)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            var full = Path.GetFullPath(configured);
            return Directory.Exists(full) ? full
                : throw new DirectoryNotFoundException($"The content root '{full}' (EngineOptions.ContentRoot) does not exist.");
        }
        var beside = Path.Combine(Path.GetFullPath(baseDirectory), ContentFolderName);
        if (Directory.Exists(beside)) return beside;
        // A macOS app bundle keeps its data in Contents/Resources, beside the executable's Contents/MacOS.
        var inBundle = Path.GetFullPath(Path.Combine(baseDirectory, "..", "Resources", ContentFolderName));
        if (Directory.Exists(inBundle)) return inBundle;
        var starts = new[] { Path.GetFullPath(workingDirectory), Path.GetFullPath(baseDirectory) };
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, ContentFolderName);
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        throw new DirectoryNotFoundException(
            $"No '{ContentFolderName}' folder beside the executable in '{starts[1]}' nor above '{starts[0]}'; name the folder that holds the templates (the App's --content DIR, EngineOptions.ContentRoot in code).");
    }

    /// <summary>
    /// The detached template tree at <paramref name="path"/>, or null when no such file exists. A path that
    /// is rooted, holds "..", "." or backslashes, or would leave the content root is refused: an error
    /// line is logged and null returned.
    /// </summary>
    /// <exception cref="ContentException">The file exists but cannot be read as a template.</exception>
    public SceneObject? LoadTemplate(string path)
        => Check(path, nameof(LoadTemplate)) ? library.Load(path) : null;

    /// <summary>True when a template file exists at <paramref name="path"/>; a refused path logs an error and gives false.</summary>
    public bool Exists(string path) => Check(path, nameof(Exists)) && library.Exists(path);

    /// <summary>
    /// Makes the scene file at <paramref name="path"/> the engine's scene: a new <see cref="Scene.Scene"/>
    /// named after the file's root, whose roots are copies of the root's children (the root itself is
    /// only a container: no components, default placement, active). The old scene's objects are destroyed at the end of
    /// the frame; behaviours of the new roots run their enable hooks before this returns.
    /// </summary>
    /// <exception cref="ContentException">The file is missing, refused or not a valid scene file.</exception>
    public Scene.Scene LoadScene(string path)
    {
        var root = LoadTemplate(path) ?? throw new ContentException($"{path}.json: no scene file at '{path}' under {ContentRoot}");
        var t = root.Transform;
        if (root.Components.Count > 1 || !root.ActiveSelf || t.LocalPosition != System.Numerics.Vector3.Zero
            || t.LocalRotation != System.Numerics.Quaternion.Identity || t.LocalScale != System.Numerics.Vector3.One)
            throw new ContentException($"{path}.json: the root of a scene file only holds the scene's objects as children; move its components, placement and active flag to the children");
        // One copy of the whole tree, so references between the scene's objects point at their copies.
        var copyRoot = SceneObjectCloner.Clone(root).Transform;
        var copies = new List<SceneObject>(copyRoot.ChildCount);
        for (int i = 0; i < copyRoot.ChildCount; i++) copies.Add(copyRoot.GetChild(i).SceneObject);
        foreach (var copy in copies) copy.Transform.SetParent(null, worldPositionStays: false);
        var scene = new Scene.Scene(root.Name);
        ScenePath = path;
        Engine.Current.LoadScene(scene);
        foreach (var copy in copies) scene.AddRoot(copy);
        return scene;
    }

    private static bool Check(string path, string operation)
    {
        if (ResourcePath.IsValid(path, out var reason)) return true;
        Log.Error($"[ResourceStore.{operation}] refused resource path '{Excerpt.Of(path)}': {reason}");
        return false;
    }
}
