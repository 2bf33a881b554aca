using Ragdrag.Platform.UI;

/// <summary>
/// The persistent user record: the number of the level to play. Its file holds exactly one line,
/// e.g. <c>{"level":12}</c> and a line feed. After <see cref="Load"/>, <see cref="level"/> is at least 1.
/// </summary>
public class UserData
{
    /// <summary>The record's file, relative to the data directory.</summary>
    public const string FilePath = "GitIgnore/SaveData/user_data.txt";

    /// <summary>What the player reads when a save could not be written.</summary>
    public const string SaveFailedNotice = "Progress cannot be saved. See log.txt.";

    /// <summary>What the player reads when another game runs on the same data folder.</summary>
    public const string SharedNotice = "Another Ragdrag uses this data folder: playing without saving.";

    /// <summary>What the player reads when the save file exists but cannot be read.</summary>
    public const string UnreadableNotice = "The save file cannot be read: progress is kept for this run only. See log.txt.";

    /// <summary>1-based; grows by one at every cleared level, up to the largest number it can hold (the level manager wraps it).</summary>
    public int level = 1;

    // Set for a run started at a chosen level: its progress stays in memory, the player's file is left alone.
    private bool _keepInMemory;

    // The file exists but could not be read: writing would overwrite progress that is still on disk.
    private bool _fileUnreadable;

    // Each reason a save failed for is logged once.
    private readonly HashSet<string> _saveFailures = new();

    /// <summary>True when <see cref="Save"/> writes the player's file (not a run at a chosen level, nor one whose file could not be read).</summary>
    public bool SavesToFile => !_keepInMemory && !_fileUnreadable;

    /// <summary>
    /// The record from its file, or a new one at level 1 when there is none or it holds no record
    /// (nothing is written then). A file that exists but cannot be read is never overwritten: the run
    /// plays on in memory and the player is told. A stored level of 0 or less becomes 1 and is saved
    /// at once. A run with a <see cref="LevelOverride"/> starts at its level and never reads or writes the file.
    /// </summary>
    public static UserData Load()
    {
        if (Engine.Current.GetService<LevelOverride>() is { } start)
            return new UserData { level = start.Level, _keepInMemory = true };
        var state = SaveDataUtil.TryLoad<UserData>(FilePath, out var data);
        data ??= new UserData { level = 1 };
        if (SaveDataUtil.IsDataDirectoryTaken)
        {
            Log.Error($"[UserData.Load] another Ragdrag is running on the data folder {SaveDataUtil.dataPath}: this one plays without saving");
            ScreenNotice.Show(SharedNotice);
            data._keepInMemory = true;
        }
        if (state == SaveFileState.Unreadable)
        {
            data._fileUnreadable = true;
            ScreenNotice.Show(UnreadableNotice);
        }
        if (data.level <= 0)
        {
            data.level = 1;
            data.Save();
        }
        return data;
    }

    /// <summary>
    /// Writes the record to its file. A write that fails is logged (one line per distinct reason,
    /// naming the file) and shown to the player; the game plays on with the record in memory.
    /// </summary>
    public void Save()
    {
        if (!SavesToFile) return;
        try
        {
            SaveDataUtil.Save(FilePath, this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailures.Add(e.Message)) return;
            Log.Error($"[UserData.Save] cannot save progress to {SaveDataUtil.FullPath(FilePath)}: {e.Message}");
            ScreenNotice.Show(SaveFailedNotice);
        }
    }

    /// <summary>A record at <paramref name="level"/> that never touches the file (a replay from the level map).</summary>
    public static UserData InMemory(int level) => new() { level = Math.Max(level, 1), _keepInMemory = true };

    public void StartLevel() { }

    /// <summary>The next level number, saved; at the largest number it stays there.</summary>
    public void ClearLevel()
    {
        level = Next(level);
        Save();
    }

    /// <summary>Saves the unchanged number, so a failed level is played again.</summary>
    public void FailLevel() => Save();

    /// <summary>The level after <paramref name="level"/>, saturating instead of wrapping to a negative number.</summary>
    public static int Next(int level) => level == int.MaxValue ? level : level + 1;
}
