using System.Text;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// The author command: brings every template file up to date with the authoring steps that an
/// editor would run (validate hooks, then registered steps such as the ragdoll set-up and mesh
/// binding) and rewrites the files in canonical form. Templates that others use are authored first,
/// so instances copy the up-to-date trees and their overrides hold only real differences.
/// </summary>
public static class TemplateAuthoring
{
    private static readonly object gate = new();
    private static readonly List<Step> steps = new();

    /// <summary>
    /// Adds a step that runs on every template tree (its root and resource path) after the validate
    /// hooks, in registration order. A step must give the same tree when run again on its own result.
    /// Registering a name again replaces that step in place. Disposing the result removes the step.
    /// </summary>
    public static IDisposable RegisterStep(string name, Action<SceneObject, string> step)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(step);
        var entry = new Step(name, step);
        lock (gate)
        {
            int at = steps.FindIndex(s => s.Name == name);
            if (at >= 0) steps[at] = entry;
            else steps.Add(entry);
        }
        return new Registration(entry);
    }

    /// <summary>
    /// Loads every ".json" template below <paramref name="contentRoot"/>, runs the validate hook of each
    /// behaviour (inactive ones too) and the registered steps, and writes each file back in canonical
    /// form when <paramref name="write"/> is true. Returns the files (relative, "Levels/Level01.json")
    /// whose bytes changed or, with <paramref name="write"/> false, would change. Errors logged by hooks
    /// are copied to <paramref name="log"/>; after any error line nothing is written. Each file is
    /// replaced in one rename, so an interrupted run leaves every template whole.
    /// </summary>
    /// <exception cref="ContentException">A file cannot be read or written as a template, or a step failed on it.</exception>
    /// <exception cref="DirectoryNotFoundException"><paramref name="contentRoot"/> does not exist.</exception>
    public static IReadOnlyList<string> Run(string contentRoot, Logger log, bool write)
    {
        ArgumentNullException.ThrowIfNull(log);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"The content root '{root}' does not exist.");
        Step[] current;
        lock (gate) current = steps.ToArray();

        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

        int errors = 0;
        var errorCounter = log.Listener;
        log.Listener = line =>
        {
            if (line.Level == LogLevel.Error) errors++;
            errorCounter?.Invoke(line);
        };
        var engineLog = Engine.Current.Log;
        var savedCapture = engineLog.Captured;
        var hookLines = new List<LogLine>();
        engineLog.Captured = hookLines;
        try
        {
            var library = new TemplateLibrary(root, (tree, path) =>
            {
                Prepare(tree, path, current);
                ForwardHookLines(hookLines, savedCapture, engineLog, log);
            });
            var trees = new List<(string File, SceneObject Tree)>();
            foreach (var file in files)
            {
                var path = file[..^".json".Length];
                if (!ResourcePath.IsValid(path, out var reason))
                {
                    log.Error($"[TemplateAuthoring] skipped {file}: {reason}");
                    continue;
                }
                trees.Add((file, library.Load(path)!));
            }

            // Every file is rendered before any is written, so a file that cannot be stored leaves all of them as they were.
            var changed = new List<(string File, byte[] Bytes)>();
            foreach (var (file, tree) in trees)
            {
                var bytes = new UTF8Encoding(false).GetBytes(TemplateWriter.Write(tree, file, library.Load));
                if (!File.ReadAllBytes(Path.Combine(root, file)).AsSpan().SequenceEqual(bytes)) changed.Add((file, bytes));
            }
            ForwardHookLines(hookLines, savedCapture, engineLog, log);
            if (write && errors > 0)
            {
                log.Error($"[TemplateAuthoring] nothing written: {errors} error(s) above; fix them and run again");
                write = false;
            }
            foreach (var (file, bytes) in changed)
            {
                // Renamed into place: an interrupted run leaves every template its old or its new whole text.
                if (write) DurableFile.Replace(Path.Combine(root, file), bytes);
                log.Info($"[TemplateAuthoring] {(write ? "updated" : "out of date")}: {file}");
            }
            log.Info($"[TemplateAuthoring] {trees.Count} templates, {changed.Count} {(write ? "updated" : "out of date")}");
            return changed.Select(c => c.File).ToList();
        }
        finally
        {
            ForwardHookLines(hookLines, savedCapture, engineLog, log);
            engineLog.Captured = savedCapture;
            log.Listener = errorCounter;
        }
    }

    private static void Prepare(SceneObject tree, string path, Step[] current)
    {
        var behaviours = new List<Behaviour>();
        tree.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours) HookInvoker.Invoke(b, HookKind.OnValidate);
        foreach (var step in current)
        {
            try
            {
                step.Action(tree, path);
            }
            catch (Exception e) when (e is not ContentException)
            {
                throw new ContentException($"{path}.json: authoring step '{step.Name}' failed: {e.Message}", e);
            }
        }
    }

    /// <summary>Hooks and steps log to the engine's log; the author command's log must show those lines too.</summary>
    private static void ForwardHookLines(List<LogLine> lines, List<LogLine>? savedCapture, Logger engineLog, Logger log)
    {
        foreach (var line in lines)
        {
            savedCapture?.Add(line);
            if (engineLog != log) log.Write(line.Level, line.Text);
        }
        lines.Clear();
    }

    private sealed class Step(string name, Action<SceneObject, string> action)
    {
        public string Name { get; } = name;
        public Action<SceneObject, string> Action { get; } = action;
    }

    private sealed class Registration(Step entry) : IDisposable
    {
        public void Dispose()
        {
            lock (gate) steps.Remove(entry);
        }
    }
}
