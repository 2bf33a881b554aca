using System.Text;

namespace Ragdrag.Platform;

/// <summary>
/// The engine's log: information and error lines to the console and to "log.txt" in the data
/// directory. Logging never stops the game: a console or file that fails is dropped with one note,
/// and later lines go on to whatever still works. Tests attach a <see cref="Captured"/> list to read
/// what was written. Main thread only.
/// </summary>
public sealed class Logger : IDisposable
{
    private StreamWriter? file;
    private string? filePath;
    private bool consoleFailed;

    /// <summary>Writes lines to standard output (errors to standard error) when true.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>When set, every line is also appended here.</summary>
    public List<LogLine>? Captured { get; set; }

    /// <summary>Called with every line as it is written (long runs count lines without keeping them).</summary>
    public Action<LogLine>? Listener { get; set; }

    /// <summary>
    /// Opens a fresh log file at <paramref name="path"/> that starts with <paramref name="firstLine"/>
    /// (<see cref="BuildInfo.LogHeader"/>: what wrote the log). The previous run's log, when there is one,
    /// is kept beside it as "log.1.txt" (replacing an older one); without <paramref name="keepPrevious"/>
    /// the lines are added to the file as it is. Failures leave the log console-only and are reported once.
    /// </summary>
    public void OpenFile(string path, string firstLine, bool keepPrevious = true)
    {
        file?.Dispose();
        file = null;
        filePath = path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Only a file with something in it is kept (and never a device, whose size reads 0).
            if (keepPrevious && File.Exists(path) && new FileInfo(path).Length > 0) File.Move(path, PreviousPath(path), overwrite: true);
            // The previous log was moved away, so appending starts a fresh file (and works on a device too).
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            ConsoleNote($"[Logger] cannot open the log file {path}: {e.Message}; logging to the console only");
            return;
        }
        WriteFile(LogLevel.Info, firstLine);
    }

    /// <summary>Where <see cref="OpenFile"/> keeps the previous log of <paramref name="path"/>: "log.txt" → "log.1.txt".</summary>
    private static string PreviousPath(string path)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes <paramref name="text"/> at <paramref name="level"/> to the captured list, the console and the file, each when it is on.</summary>
    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Captured?.Add(line);
        Listener?.Invoke(line);
        if (WriteToConsole) WriteConsole(level, text);
        WriteFile(level, text);
    }

    /// <summary>Writes a line to the log file only: for messages the caller has already shown on the console.</summary>
    public void WriteFileOnly(LogLevel level, string text) => WriteFile(level, text);

    private void WriteConsole(LogLevel level, string text)
    {
        if (consoleFailed) return;
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(text);
            else Console.Out.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            consoleFailed = true;
        }
    }

    private void WriteFile(LogLevel level, string text)
    {
        if (file is null) return;
        try
        {
            file.WriteLine(level == LogLevel.Error ? "[Error] " + text : text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a vanished file must not end the game: the log goes on on the console.
            var broken = file;
            file = null;
            try { broken.Dispose(); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* its buffer is lost either way */ }
            ConsoleNote($"[Logger] cannot write the log file {filePath}: {e.Message}; logging to the console only from now on");
        }
    }

    private void ConsoleNote(string text)
    {
        Captured?.Add(new LogLine(LogLevel.Error, text));
        WriteConsole(LogLevel.Error, text);
    }

    /// <summary>Closes the log file; later lines go to the console (and capture) only.</summary>
    public void Dispose()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing left to tell it to */ }
        file = null;
    }
}
