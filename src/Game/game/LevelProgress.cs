/// <summary>
/// The best stars won on each level, kept in a file of its own beside the user record, so the save
/// file keeps its exact bytes. The file holds one line of compact JSON, e.g. <c>{"stars":[3,0,2]}</c>
/// (level 1 first) and a line feed, written like the save: a crash at any moment leaves the old or the
/// new file. A file that exists but cannot be read is never overwritten; a run with a
/// <see cref="LevelOverride"/> never reads or writes it. Main thread only.
/// </summary>
public class LevelProgress
{
    /// <summary>The record's file, relative to the data directory.</summary>
    public const string FilePath = "GitIgnore/SaveData/progress_data.txt";

    /// <summary>The most stars a level gives.</summary>
    public const int MaxStars = 3;

    /// <summary>The record the running game keeps its stars in, loaded once per engine.</summary>
    public static LevelProgress Current => Engine.Current.GetOrAddService(static _ => Load());

    /// <summary>The highest level number kept; stars of a level past it are not recorded (the file stays a few bytes).</summary>
    public const int MaxLevel = 10_000;

    /// <summary>Best stars per level, level 1 at index 0; levels past the end have none yet.</summary>
    public int[] stars = [];

    private bool _keepInMemory;
    private bool _fileUnreadable;
    private bool _saveFailureLogged;

    /// <summary>
    /// The record from its file, or an empty one when there is none or it holds no record (that file is
    /// replaced at the next new best). A file that exists but cannot be read is logged and left alone:
    /// stars won in this run stay in memory.
    /// </summary>
    public static LevelProgress Load()
    {
        if (Engine.Current.GetService<LevelOverride>() is not null) return new LevelProgress { _keepInMemory = true };
        var state = SaveDataUtil.TryLoad<LevelProgress>(FilePath, out var progress);
        progress ??= new LevelProgress();
        progress.stars ??= [];
        progress._fileUnreadable = state == SaveFileState.Unreadable;
        return progress;
    }

    /// <summary>The best stars won on <paramref name="level"/> (1 or more), 0 to <see cref="MaxStars"/>; 0 when none yet.</summary>
    public int BestStars(int level) => level >= 1 && level <= stars.Length ? Math.Clamp(stars[level - 1], 0, MaxStars) : 0;

    /// <summary>The sum of the best stars over all levels.</summary>
    public int TotalStars
    {
        get
        {
            int total = 0;
            for (int level = 1; level <= stars.Length; level++) total += BestStars(level);
            return total;
        }
    }

    /// <summary>
    /// Keeps <paramref name="earned"/> stars (clamped to 0..<see cref="MaxStars"/>) for <paramref name="level"/>
    /// when they beat its best, and saves. True when they are a new best.
    /// </summary>
    public bool Record(int level, int earned)
    {
        earned = Math.Clamp(earned, 0, MaxStars);
        if (level < 1 || level > MaxLevel || earned <= BestStars(level)) return false;
        if (level > stars.Length) Array.Resize(ref stars, level);
        stars[level - 1] = earned;
        Save();
        return true;
    }

    // Only the first failed write is logged (its message names a temporary file that differs every time); the stars stay in memory and the next new best tries again.
    private void Save()
    {
        if (_keepInMemory || _fileUnreadable) return;
        try
        {
            SaveDataUtil.Save(FilePath, this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_saveFailureLogged) return;
            _saveFailureLogged = true;
            Log.Error($"[LevelProgress.Save] cannot save stars to {SaveDataUtil.FullPath(FilePath)}: {e.Message}");
        }
    }
}
