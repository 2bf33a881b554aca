using System.Diagnostics;
using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests;

/// <summary>
/// The built App run as its own process in a folder that holds a private copy of content/, so a test
/// can break a template and see what a player or a designer would see.
/// </summary>
public sealed class AppProcess : IDisposable
{
    public AppProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ragdrag-app-" + Guid.NewGuid().ToString("N"));
        ContentCopy.Into(ContentRoot);
    }

    public string Folder { get; }
    public string ContentRoot => Path.Combine(Folder, "content");
    public string DataDirectory => Path.Combine(Folder, "data");
    public string LogText => File.ReadAllText(Path.Combine(DataDirectory, "log.txt"));

    /// <summary>The text of a template, e.g. "Levels/Level01".</summary>
    public string Template(string path) => File.ReadAllText(FileOf(path));

    public void WriteTemplate(string path, string text) => File.WriteAllText(FileOf(path), text);

    public string FileOf(string path) => Path.Combine(ContentRoot, path + ".json");

    /// <summary>Every file below content/ with its bytes.</summary>
    public Dictionary<string, byte[]> Snapshot()
        => Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(ContentRoot, f), File.ReadAllBytes);

    /// <summary>
    /// Runs the App with <paramref name="args"/>; <paramref name="fileSizeLimitBlocks"/> kills it (SIGXFSZ) when it
    /// writes past that many 512-byte blocks; <paramref name="environment"/> adds or replaces variables.
    /// </summary>
    public (int Code, string Output, string Error) Run(string[] args, int? fileSizeLimitBlocks = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var app = typeof(AppMain).Assembly.Location;
        var start = fileSizeLimitBlocks is int blocks
            ? new ProcessStartInfo("/bin/sh", ["-c", $"ulimit -f {blocks}; exec dotnet \"$0\" \"$@\"", app, .. args])
            : new ProcessStartInfo("dotnet", [app, .. args]);
        start.WorkingDirectory = Folder;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // The runtime's double-mapped code memory is a file that a size limit would refuse.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Ragdrag {string.Join(' ', args)} did not end");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the App with <paramref name="args"/> and leaves it running; disposing the run kills it.</summary>
    public RunningApp Start(string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [typeof(AppMain).Assembly.Location, .. args])
        {
            WorkingDirectory = Folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        return new RunningApp(Process.Start(start)!);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>An App process that runs until it is disposed; its console lines are collected as they come.</summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    public RunningApp(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    /// <summary>Waits until a console line contains <paramref name="text"/>; false when the process ends (or two minutes pass) first.</summary>
    public bool WaitForLine(string text)
    {
        var deadline = DateTime.UtcNow.AddMinutes(2);
        lock (lines)
        {
            while (!lines.Exists(l => l.Contains(text, StringComparison.Ordinal)))
            {
                if (process.HasExited || DateTime.UtcNow > deadline) return false;
                Monitor.Wait(lines, TimeSpan.FromMilliseconds(100));
            }
            return true;
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
