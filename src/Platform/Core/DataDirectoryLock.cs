namespace Ragdrag.Platform;

/// <summary>
/// One running game per data directory: the first takes a lock file there for as long as it runs; a
/// second finds it taken (<see cref="IsTakenByAnother"/>) and plays without saving, so the last writer
/// never silently undoes the other's progress. The holder also removes temporary files that an
/// interrupted write left behind. The lock goes with the process, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name in the data directory.</summary>
    public const string FileName = "ragdrag.lock";

    private readonly FileStream? stream;

    private DataDirectoryLock(FileStream? stream, bool takenByAnother)
    {
        this.stream = stream;
        IsTakenByAnother = takenByAnother;
    }

    /// <summary>No lock, for a run that writes nothing into the data directory (a run at a chosen level), so it never keeps the player's game from saving.</summary>
    public static DataDirectoryLock NotNeeded() => new(null, takenByAnother: false);

    /// <summary>True when another running game holds the data directory: this one must write nothing there.</summary>
    public bool IsTakenByAnother { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. A folder where no lock file can be made (read-only)
    /// gives an untaken lock: its writes fail and are reported as before.
    /// </summary>
    public static DataDirectoryLock Take(string folder)
    {
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new DataDirectoryLock(null, takenByAnother: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataDirectoryLock(null, takenByAnother: false);
        }
        DurableFile.RemoveStaleTemporaries(folder);
        return new DataDirectoryLock(stream, takenByAnother: false);
    }

    // A lock held elsewhere: a sharing or lock violation on Windows, the lock call's "would block" (EWOULDBLOCK) elsewhere.
    private static bool IsSharingViolation(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => stream?.Dispose();
}
