using System.Runtime.InteropServices;

namespace Ragdrag.Platform;

/// <summary>
/// Replaces a file's whole content so that a crash or a power loss at any moment leaves either the
/// old or the new content: the bytes go to a temporary file beside it that is flushed to the disk,
/// renamed over the file in one step, and then the folder itself is flushed so the rename lasts.
/// </summary>
public static partial class DurableFile
{
    private static int writes;

    /// <summary>
    /// A temporary name beside <paramref name="path"/> that no other write uses, in this process or
    /// another, so two games on one data directory never write into each other's temporary file.
    /// </summary>
    private static string TemporaryPathFor(string path) => $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref writes)}{TemporarySuffix}";

    /// <summary>The ending of every temporary file name, "user_data.txt.4711-3.tmp".</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Makes <paramref name="bytes"/> the whole content of <paramref name="path"/>; the temporary file is
    /// removed when that fails, and the error names <paramref name="path"/>, never the temporary's unique
    /// name, so failures for one reason read the same every time.
    /// </summary>
    /// <exception cref="IOException">The file or its temporary cannot be written or renamed.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to write there.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(temporary);
            if (!e.Message.Contains(temporary, StringComparison.Ordinal)) throw;
            var message = e.Message.Replace(temporary, path, StringComparison.Ordinal);
            if (e is UnauthorizedAccessException) throw new UnauthorizedAccessException(message, e);
            if (e is IOException) throw new IOException(message, e);
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Deletes below <paramref name="folder"/> the temporary files that writes of processes no longer
    /// running left behind (a write interrupted by a crash or a kill), plus <paramref name="otherEndings"/>
    /// ("*.json.saving"); a write of a running game or tool is left alone. Returns how many went; a file
    /// that cannot be deleted stays.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, params string[] otherEndings)
    {
        int removed = 0;
        if (!Directory.Exists(folder)) return 0;
        foreach (var pattern in otherEndings.Prepend("*" + TemporarySuffix))
        {
            foreach (var file in Directory.EnumerateFiles(folder, pattern, BelowWithoutLinks))
            {
                if (pattern == "*" + TemporarySuffix && !IsStaleTemporary(Path.GetFileName(file))) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for a later start; the file it belongs to is whole either way.
                }
            }
        }
        return removed;
    }

    // Links are not followed: nothing outside the folder is touched.
    private static readonly EnumerationOptions BelowWithoutLinks = new() { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };

    // "name.4711-3.tmp", whose process 4711 no longer runs.
    private static bool IsStaleTemporary(string name)
    {
        var stem = name.AsSpan(0, name.Length - TemporarySuffix.Length);
        int dot = stem.LastIndexOf('.');
        int dash = stem.LastIndexOf('-');
        if (dot < 0 || dash < dot + 2 || !int.TryParse(stem[(dot + 1)..dash], System.Globalization.NumberStyles.None, null, out int pid)
            || !int.TryParse(stem[(dash + 1)..], System.Globalization.NumberStyles.None, null, out _)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true; // no such process
        }
    }

    /// <summary>Asks the system to write the folder's entries (a rename) to the disk; where it cannot, the rename stays as durable as the system makes it.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // a rename there is durable once the file handle was flushed
        int fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return;
        _ = fsync(fd);
        _ = close(fd);
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure that brought us here is the one the caller needs to see.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
