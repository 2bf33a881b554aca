using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Reads templates from the files below one content root and keeps each tree once read. Instances
/// inside a file load their templates through the same library, which reports a template that
/// contains itself. Not thread-safe: one library belongs to one engine (or one authoring run).
/// </summary>
internal sealed class TemplateLibrary
{
    private readonly Dictionary<string, SceneObject> cache = new(StringComparer.Ordinal);
    private readonly List<string> loading = new();
    private readonly Action<SceneObject, string>? prepare;
    private readonly bool shellTemplates;

    /// <param name="contentRoot">The folder that holds the template files.</param>
    /// <param name="prepare">Runs on each tree right after it was read and before instances in other files copy it (authoring steps).</param>
    /// <param name="shellTemplates">Reads the templates that a <see cref="TemplateHolderAttribute"/> component holds as shells, built when first used (the running game; authoring and writing need whole trees).</param>
    public TemplateLibrary(string contentRoot, Action<SceneObject, string>? prepare = null, bool shellTemplates = false)
    {
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        this.prepare = prepare;
        this.shellTemplates = shellTemplates;
    }

    public string ContentRoot { get; }

    /// <summary>The resource paths read so far.</summary>
    public IEnumerable<string> LoadedPaths => cache.Keys;

    /// <summary>The file of a valid resource path, or null when it would lie outside the content root.</summary>
    private string? FileOf(string path) => ResourcePath.FileOf(ContentRoot, path);

    /// <summary>True when a template file exists at the valid resource path <paramref name="path"/>.</summary>
    public bool Exists(string path) => FileOf(path) is { } file && File.Exists(file);

    /// <summary>
    /// The tree of the valid resource path <paramref name="path"/>, read once and then shared; null when
    /// no file exists. Callers copy it (instantiate) rather than change it.
    /// </summary>
    /// <exception cref="ContentException">The file, or a template it uses, cannot be read.</exception>
    public SceneObject? Load(string path)
    {
        if (cache.TryGetValue(path, out var cached)) return cached;
        if (loading.Contains(path)) throw new TemplateCycleException(string.Join(" → ", loading.Skip(loading.IndexOf(path)).Append(path)));
        var file = FileOf(path);
        if (file is null || !File.Exists(file)) return null;
        loading.Add(path);
        try
        {
            var tree = TemplateReader.Read(File.ReadAllText(file), path + ".json", Load, shellTemplates);
            prepare?.Invoke(tree, path);
            cache[path] = tree;
            return tree;
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
    }
}
