using System.Security.Cryptography;
using Ragdrag.Editor;

namespace Ragdrag.DevTools;

/// <summary>
/// Live reload of the templates under content/ while the game runs (a development tool). Once a
/// changed file has been quiet for a moment, every template in use is read again: a change to the
/// scene file loads the scene again; any other change puts fresh copies of the level templates under
/// the level manager and restarts the current level at the same number, which picks up the pieces,
/// ragdolls and HUD it uses too. A file that does not read keeps the last good version playing and
/// shows its error (file, field, reason) on screen and in the log. It works as a frame's deferred
/// destruction begins, so what it replaces is gone before that frame is drawn.
/// </summary>
internal sealed class LiveReload : IDisposable
{
    private readonly Engine engine;
    private readonly ToolStatus status;
    private readonly ContentWatcher? watcher;
    private readonly string contentRoot;
    private readonly List<string> changes = new();
    /// <summary>A hash of each file as last seen, so a write that changes nothing is not a change.</summary>
    private readonly Dictionary<string, byte[]> seen = new(StringComparer.Ordinal);

    public LiveReload(Engine engine, ToolStatus status, string contentRoot)
    {
        this.engine = engine;
        this.status = status;
        this.contentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        try
        {
            watcher = new ContentWatcher(this.contentRoot);
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            // The system may be out of file watches; the game runs on without live reload.
            Log.Error($"[LiveReload] cannot watch {this.contentRoot}: {e.Message}; templates will not reload");
            return;
        }
        foreach (var file in Directory.EnumerateFiles(this.contentRoot, "*.json", SearchOption.AllDirectories))
            seen[PathOf(file)] = Hash(file);
    }

    /// <summary>Reloads successfully applied so far.</summary>
    public int ReloadCount { get; private set; }

    /// <summary>Batches of file changes the watcher has handed over so far, whether or not they changed anything.</summary>
    public int ChangeBatches { get; private set; }

    /// <summary>Applies the changes the watcher has handed over, if any; allocates nothing while nothing changed.</summary>
    public void Poll()
    {
        if (watcher is null || !watcher.TakeChanges(changes)) return;
        ChangeBatches++;
        try
        {
            changes.RemoveAll(IsUnchanged);
            if (changes.Count > 0) Apply(changes);
        }
        finally
        {
            changes.Clear();
        }
    }

    private bool Apply(List<string> paths)
    {
        var store = ResourceStore.Current;
        string files = string.Join(", ", paths.Select(p => p + ".json"));
        try
        {
            store.Reload();
        }
        catch (ContentException e)
        {
            Log.Error("[LiveReload] " + e.Message);
            status.ShowError("Reload failed; the last good version keeps playing.\n" + e.Message);
            return false;
        }
        bool sceneChanged = store.ScenePath is { } changedScene && paths.Contains(changedScene);
        var fresh = sceneChanged ? null : FreshLevelTemplates(store);
        if (fresh is not null && CannotStart(fresh) is { } problem)
        {
            SceneObject.Destroy(fresh.Holder);
            Log.Error("[LiveReload] " + problem);
            status.ShowError(problem + "\nThe last good version keeps playing.");
            return false;
        }
        ReloadCount++;
        if (status.IsError) status.Clear();
        Log.Info("[LiveReload] reloaded " + files);
        if (sceneChanged)
        {
            store.LoadScene(store.ScenePath!);
            status.ShowNote("Reloaded the scene " + store.ScenePath + ".json");
            return true;
        }
        if (fresh is not null) ReplaceLevelTemplates(fresh);
        if (Data.level is { IsDestroyed: false } level) level.retryLevel = true;
        status.ShowNote("Reloaded " + files + (engine.Loop.IsPaused ? "; the level restarts when the game runs (P)" : ""));
        return true;
    }

    /// <summary>Copies of the level templates as just read, made under an inactive holder below the level manager, so no hook of theirs runs.</summary>
    private sealed record FreshLevels(LevelManager Manager, SceneObject Holder, List<SceneObject> Templates);

    /// <summary>Copies of the scene file's level templates, as just read, for the first <see cref="LevelManager.maxLevel"/> places; null without a level manager.</summary>
    private static FreshLevels? FreshLevelTemplates(ResourceStore store)
    {
        var manager = Data.game?.level;
        if (manager is null || manager.IsDestroyed || store.ScenePath is not { } scenePath) return null;
        var fresh = store.LoadTemplate(scenePath)?.GetComponentInChildren<LevelManager>(includeInactive: true);
        if (fresh is null) return null;
        var live = manager.Transform;
        int count = Math.Min(manager.maxLevel, Math.Min(fresh.Transform.ChildCount, live.ChildCount));
        var holder = new SceneObject("LiveReload");
        holder.SetActive(false);
        holder.Transform.SetParent(live, worldPositionStays: false);
        var templates = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var template = fresh.Transform.GetChild(i).SceneObject;
            var copy = SceneObject.Instantiate(template, holder.Transform);
            copy.Name = template.Name;
            copy.SetActive(false);
            templates.Add(copy);
        }
        return new FreshLevels(manager, holder, templates);
    }

    /// <summary>Why one of the fresh levels reads but cannot start (its file, the object and what is missing), or null.</summary>
    private static string? CannotStart(FreshLevels fresh)
    {
        foreach (var level in fresh.Templates)
            if (LevelStartCheck.Problem(level) is { } problem)
                return $"{level.TemplateSource?.TemplatePath ?? level.Name}.json reads, but the level cannot start: {problem}";
        return null;
    }

    /// <summary>Puts the fresh copies in place of the level manager's templates (its first children, inactive).</summary>
    private static void ReplaceLevelTemplates(FreshLevels fresh)
    {
        var live = fresh.Manager.Transform;
        for (int i = 0; i < fresh.Templates.Count; i++)
        {
            var copy = fresh.Templates[i];
            copy.Transform.SetParent(live, worldPositionStays: false);
            var old = live.GetChild(i).SceneObject;
            copy.Transform.SiblingIndex = i;
            // The old template leaves the level manager's first places now; the next deferred destruction removes it.
            old.Transform.SetAsLastSibling();
            SceneObject.Destroy(old);
        }
        fresh.Holder.Transform.SetAsLastSibling();
        SceneObject.Destroy(fresh.Holder);
    }

    /// <summary>True when the file at <paramref name="path"/> holds what it held when last seen; remembers what it holds now.</summary>
    private bool IsUnchanged(string path)
    {
        var file = Path.Combine(contentRoot, path + ".json");
        var hash = File.Exists(file) ? Hash(file) : [];
        bool same = seen.TryGetValue(path, out var before) && before.AsSpan().SequenceEqual(hash);
        seen[path] = hash;
        return same;
    }

    private string PathOf(string file) => Path.GetRelativePath(contentRoot, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];

    private static byte[] Hash(string file)
    {
        try
        {
            return SHA256.HashData(File.ReadAllBytes(file));
        }
        catch (IOException)
        {
            return []; // still being written; the write's own change event follows
        }
    }

    public void Dispose() => watcher?.Dispose();
}
