/// <summary>
/// The persistent user record: the number of the level to play. Its file holds exactly one line,
/// e.g. <c>{"level":12}</c> and a line feed. After <see cref="Load"/>, <see cref="level"/> is at least 1.
/// </summary>
public class UserData
{
    /// <summary>The record's file, relative to the data directory.</summary>
    public const string FilePath = "GitIgnore/SaveData/user_data.txt";

    /// <summary>1-based; grows by one at every cleared level and is never capped (the level manager wraps it).</summary>
    public int level = 1;

    // Set for a run started at a chosen level: its progress stays in memory, the player's file is left alone.
    private bool _keepInMemory;

    /// <summary>
    /// The record from its file, or a new one at level 1 when there is none or it cannot be read
    /// (nothing is written then). A stored level of 0 or less becomes 1 and is saved at once.
    /// A run with a <see cref="LevelOverride"/> starts at its level and never reads or writes the file.
    /// </summary>
    public static UserData Load()
    {
        if (Engine.Current.GetService<LevelOverride>() is { } start)
            return new UserData { level = start.Level, _keepInMemory = true };
        var data = SaveDataUtil.Load<UserData>(FilePath) ?? new UserData { level = 1 };
        if (data.level <= 0)
        {
            data.level = 1;
            data.Save();
        }
        return data;
    }

    /// <summary>Writes the record to its file; write errors reach the caller.</summary>
    public void Save()
    {
        if (_keepInMemory) return;
        SaveDataUtil.Save(FilePath, this);
    }

    public void StartLevel() { }

    /// <summary>The next level number, saved.</summary>
    public void ClearLevel()
    {
        level += 1;
        Save();
    }

    /// <summary>Saves the unchanged number, so a failed level is played again.</summary>
    public void FailLevel() => Save();
}
