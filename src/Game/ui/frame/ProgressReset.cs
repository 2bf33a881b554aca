/// <summary>
/// "Reset progress": the save file and the stars file are copied beside themselves (".backup"
/// before the extension) and then removed, so the game starts again at level 1 with no stars, and
/// an accidental reset can be undone by renaming the copies. A file that cannot be copied is not
/// removed. A run at a chosen level keeps its records in memory and resets only those.
/// </summary>
public static class ProgressReset
{
    /// <summary>What the player reads when the reset could not keep a copy and so changed nothing.</summary>
    public const string FailedNotice = "Progress was not reset: its backup could not be written. See log.txt.";

    /// <summary>The backup's path for a save path: "…/user_data.txt" keeps its copy in "…/user_data.backup.txt".</summary>
    public static string BackupPath(string path)
    {
        var extension = Path.GetExtension(path);
        return path[..^extension.Length] + ".backup" + extension;
    }

    /// <summary>Resets the player's progress and plays level 1.</summary>
    public static void ResetAndRestart()
    {
        var frame = GameFrame.Current;
        bool inMemory = Engine.Current.GetService<LevelOverride>() is not null;
        if (!inMemory)
        {
            // Both copies first: a reset either keeps both files or removes both.
            if (!(BackUp(UserData.FilePath) && BackUp(LevelProgress.FilePath)))
            {
                ScreenNotice.Show(FailedNotice);
                return;
            }
            Remove(UserData.FilePath);
            Remove(LevelProgress.FilePath);
        }
        (frame?.PlayerRecord ?? Data.user).level = 1;
        LevelProgress.Current.stars = [];
        Log.Info("[ProgressReset] Progress reset to level 1");
        frame?.RestartSavedLevel();
    }

    private static bool BackUp(string path)
    {
        var full = SaveDataUtil.FullPath(path);
        if (!File.Exists(full)) return true;
        try
        {
            File.Copy(full, SaveDataUtil.FullPath(BackupPath(path)), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ProgressReset] cannot back up {full}: {e.Message}");
            return false;
        }
    }

    private static void Remove(string path)
    {
        try
        {
            SaveDataUtil.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The copy is kept; the old file stays and is read again at the next start.
            Log.Error($"[ProgressReset] cannot remove {SaveDataUtil.FullPath(path)}: {e.Message}");
        }
    }
}
