using System.Diagnostics;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Watches the template files below a content root (a development tool). The file system reports
/// changes on its own threads; <see cref="TakeChanges"/> hands them to the main thread once no change
/// has come for a short quiet time, so an editor's several writes of one save arrive as one change.
/// Polling allocates nothing while nothing changed.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    private readonly FileSystemWatcher watcher;
    private readonly object gate = new();
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly long quietTicks;
    private long lastEventTicks;
    private volatile bool pending;

    /// <param name="contentRoot">The folder of the templates; every ".json" below it is watched.</param>
    /// <param name="quietSeconds">How long the files must stay untouched before changes are handed over.</param>
    public ContentWatcher(string contentRoot, double quietSeconds = 0.15)
    {
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        quietTicks = (long)(quietSeconds * Stopwatch.Frequency);
        watcher = new FileSystemWatcher(ContentRoot, "*.json")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        watcher.Changed += OnChanged;
        watcher.Created += OnChanged;
        watcher.Deleted += OnChanged;
        watcher.Renamed += (_, e) => Note(e.FullPath);
        watcher.Error += (_, _) => NoteEverything();
        watcher.EnableRaisingEvents = true;
    }

    public string ContentRoot { get; }

    /// <summary>
    /// Adds the resource paths ("Levels/Level01") of the files changed since the last call to
    /// <paramref name="into"/> and returns true, once the quiet time has passed; false otherwise. After
    /// the watcher lost track (too many changes at once), every template file counts as changed.
    /// </summary>
    public bool TakeChanges(List<string> into)
    {
        if (!pending) return false;
        lock (gate)
        {
            if (Stopwatch.GetTimestamp() - lastEventTicks < quietTicks) return false;
            into.AddRange(changed);
            changed.Clear();
            pending = false;
        }
        return into.Count > 0;
    }

    private void OnChanged(object sender, FileSystemEventArgs e) => Note(e.FullPath);

    private void Note(string file)
    {
        if (!file.EndsWith(".json", StringComparison.Ordinal)) return;
        var relative = Path.GetRelativePath(ContentRoot, file).Replace(Path.DirectorySeparatorChar, '/');
        var path = relative[..^".json".Length];
        if (!ResourcePath.IsValid(path, out _)) return;
        lock (gate)
        {
            changed.Add(path);
            lastEventTicks = Stopwatch.GetTimestamp();
            pending = true;
        }
    }

    private void NoteEverything()
    {
        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories)) Note(file);
    }

    public void Dispose() => watcher.Dispose();
}
