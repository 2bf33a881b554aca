using System.Text;

namespace Ragdrag.Platform;

/// <summary>
/// The engine's log: information and error lines to the console and to "log.txt" in the data
/// directory. Tests attach a <see cref="Captured"/> list to read what was written.
/// Main thread only.
/// </summary>
public sealed class Logger : IDisposable
{
    private StreamWriter? file;

    /// <summary>Writes lines to standard output (errors to standard error) when true.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>When set, every line is also appended here.</summary>
    public List<LogLine>? Captured { get; set; }

    /// <summary>Opens (truncates) the log file; failures leave the log console-only and are reported once.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file?.Dispose();
            file = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Console.Error.WriteLine($"[Logger] cannot open log file {path}: {e.Message}");
        }
    }

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes <paramref name="text"/> at <paramref name="level"/> to the captured list, the console and the file, each when it is on.</summary>
    public void Write(LogLevel level, string text)
    {
        Captured?.Add(new LogLine(level, text));
        if (WriteToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(text);
            else Console.Out.WriteLine(text);
        }
        file?.WriteLine(level == LogLevel.Error ? "[Error] " + text : text);
    }

    /// <summary>Closes the log file; later lines go to the console (and capture) only.</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
