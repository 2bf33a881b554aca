using System.Text;
using Ragdrag.Platform.Content;

/// <summary>What <see cref="SaveDataUtil.TryLoad{T}"/> found at a save path.</summary>
public enum SaveFileState
{
    /// <summary>Nothing there: a new player.</summary>
    Missing,
    /// <summary>A record was read.</summary>
    Read,
    /// <summary>A file that holds no record (not JSON, or far too large); the next save replaces it.</summary>
    Invalid,
    /// <summary>Something that exists but cannot be read (no permission, a read error, a folder): it must not be overwritten.</summary>
    Unreadable,
}

/// <summary>
/// Reads and writes the save files below the per-application data directory. A file holds one text
/// and a line feed, UTF-8 without a byte-order mark; records are one line of compact JSON. Paths are
/// relative to the data directory, with "/" between segments. Main thread only.
/// </summary>
public static class SaveDataUtil
{
    /// <summary>A save holds a few bytes; anything larger is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>How much of a bad file an error line quotes at most.</summary>
    public const int MaxQuoteLength = 120;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The per-application data directory.</summary>
    public static string dataPath => Engine.Current.DataDirectory;

    /// <summary>
    /// True when another running game holds the data directory (<see cref="DataDirectoryLock"/>): this
    /// one reads the files but <see cref="Save(string, string)"/> and <see cref="Delete"/> write nothing.
    /// </summary>
    public static bool IsDataDirectoryTaken => Engine.Current.GetService<DataDirectoryLock>() is { IsTakenByAnother: true };

    /// <summary>True when a file exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => File.Exists(FullPath(path));

    /// <summary>
    /// Makes <paramref name="text"/> and a line feed the whole content of the file, creating its
    /// folders when the file does not exist yet. A crash or power loss at any moment leaves the old
    /// or the new text (see <see cref="DurableFile"/>). Nothing is written while another game holds the
    /// data directory.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written (no space, a broken disk, a folder in its place); nothing is caught or retried.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to write the file or its folder.</exception>
    public static void Save(string path, string text)
    {
        if (IsDataDirectoryTaken) return;
        var full = FullPath(path);
        if (!File.Exists(full))
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        if (Directory.Exists(full)) throw new IOException("a folder stands where the file should be");
        DurableFile.Replace(full, Utf8NoBom.GetBytes(text + "\n"));
    }

    /// <summary>
    /// The whole text of the file (a byte-order mark selects the encoding and is dropped), or null
    /// after logging "次のファイルが存在しません: " and the full path when there is no file.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    public static string? Load(string path)
    {
        var full = FullPath(path);
        if (File.Exists(full)) return File.ReadAllText(full, Encoding.UTF8);
        Log.Error("次のファイルが存在しません: " + full);
        return null;
    }

    /// <summary>Writes the stored fields of <paramref name="data"/> as one line of compact JSON, e.g. <c>{"level":12}</c>.</summary>
    public static void Save<T>(string path, T data) where T : notnull => Save(path, JsonRecord.ToJson(data));

    /// <summary>
    /// A new record read from the file: null without a word when there is no file, null after one
    /// error line naming the file when it cannot be read or parsed. Missing keys keep the
    /// constructor's values; keys that name no field are ignored.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        TryLoad<T>(path, out var record);
        return record;
    }

    /// <summary>
    /// Reads the record at <paramref name="path"/> and says what was there. Every outcome but
    /// <see cref="SaveFileState.Read"/> and <see cref="SaveFileState.Missing"/> logs one error line that
    /// names the file and the reason, quoting at most a short excerpt of a bad file.
    /// </summary>
    public static SaveFileState TryLoad<T>(string path, out T? record) where T : class
    {
        record = null;
        var state = ReadText(path, out var text);
        if (state != SaveFileState.Read) return state;
        if (JsonRecord.TryRead<T>(text, out var read, out var error))
        {
            record = read;
            return SaveFileState.Read;
        }
        Log.Error($"[SaveDataUtil.Load] {FullPath(path)}: {Shorten(error)}");
        return SaveFileState.Invalid;
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> into <paramref name="record"/> key by key (a settings
    /// file): good keys are kept, a bad one keeps the record's value and a number out of its range is
    /// clamped, each with one information line naming the file and the key. Failures to read the file
    /// at all are logged as in <see cref="TryLoad{T}"/>; the record then keeps every value.
    /// </summary>
    public static SaveFileState TryLoadEachField(string path, object record)
    {
        var state = ReadText(path, out var text);
        if (state != SaveFileState.Read) return state;
        var notes = new List<string>();
        if (!JsonRecord.TryReadEachField(text, record, notes, out var error))
        {
            Log.Error($"[SaveDataUtil.Load] {FullPath(path)}: {Shorten(error)}");
            return SaveFileState.Invalid;
        }
        foreach (var note in notes) Log.Info($"[SaveDataUtil.Load] {FullPath(path)}: {note}");
        return SaveFileState.Read;
    }

    // The whole text of a save path, or why there is none (logged, except for a missing file).
    private static SaveFileState ReadText(string path, out string text)
    {
        text = "";
        var full = FullPath(path);
        if (Directory.Exists(full))
        {
            Log.Error($"[SaveDataUtil.Load] cannot read {full}: it is a folder, not a file");
            return SaveFileState.Unreadable;
        }
        if (!File.Exists(full)) return SaveFileState.Missing;
        try
        {
            long length = new FileInfo(full).Length;
            if (length > MaxFileBytes)
            {
                Log.Error($"[SaveDataUtil.Load] {full} is not a save file: it holds {length} bytes (a save holds a few); it was not read");
                return SaveFileState.Invalid;
            }
            text = Load(path) ?? "";
            return SaveFileState.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SaveDataUtil.Load] cannot read {full}: {e.Message}");
            return SaveFileState.Unreadable;
        }
    }

    /// <summary>Deletes the file when it exists.</summary>
    public static void Delete(string path)
    {
        if (IsDataDirectoryTaken) return;
        var full = FullPath(path);
        if (File.Exists(full)) File.Delete(full);
    }

    /// <summary>The full path of a relative save path.</summary>
    public static string FullPath(string path) => Path.Combine(dataPath, path);

    private static string Shorten(string text) => Excerpt.Of(text, MaxQuoteLength);
}
