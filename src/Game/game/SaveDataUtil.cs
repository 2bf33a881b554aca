using System.Text;
using Ragdrag.Platform.Content;

/// <summary>
/// Reads and writes the save files below the per-application data directory. A file holds one text
/// and a line feed, UTF-8 without a byte-order mark; records are one line of compact JSON. Paths are
/// relative to the data directory, with "/" between segments. Main thread only.
/// </summary>
public static class SaveDataUtil
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The per-application data directory.</summary>
    public static string dataPath => Engine.Current.DataDirectory;

    /// <summary>True when a file exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => File.Exists(FullPath(path));

    /// <summary>
    /// Makes <paramref name="text"/> and a line feed the whole content of the file, creating its
    /// folders when the file does not exist yet. The text goes to a temporary file beside it, which
    /// then replaces the old file in one rename, so a crash mid-write leaves the old save intact.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written (no space, a broken disk); nothing is caught or retried.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to write the file or its folder.</exception>
    public static void Save(string path, string text)
    {
        var full = FullPath(path);
        if (!File.Exists(full))
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        var temporary = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text + "\n");
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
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
    /// error line (the reader's own description) when it cannot be read or parsed. Missing keys keep
    /// the constructor's values; keys that name no field are ignored.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!Exists(path)) return null;
        try
        {
            var text = Load(path);
            if (text is null) return null;
            if (JsonRecord.TryRead<T>(text, out var record, out var error)) return record;
            Log.Error(error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
        return null;
    }

    /// <summary>Deletes the file when it exists.</summary>
    public static void Delete(string path)
    {
        var full = FullPath(path);
        if (File.Exists(full)) File.Delete(full);
    }

    private static string FullPath(string path) => Path.Combine(dataPath, path);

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
}
