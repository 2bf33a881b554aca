using System.Globalization;
using Ragdrag.Platform.UI;

/// <summary>
/// Keeps a level that cannot start from locking the player out through the save. Before the first
/// level of a run that comes from the save, a small file beside the save counts the runs that began
/// this level and never played it for <see cref="FramesToPlay"/> frames (the process died, or the run
/// ended at once); at the second such run in a row the level is skipped, with a note on screen and a
/// line in the log. Within a run the main manager skips a level whose start failed twice the same way.
/// Nothing is written for a player without a save file. Main thread only.
/// </summary>
public sealed class LevelStartGuard
{
    /// <summary>The count's file, relative to the data directory.</summary>
    public const string FilePath = "GitIgnore/SaveData/start_data.txt";

    /// <summary>Frames a level plays (one second) before its start counts as done.</summary>
    public const int FramesToPlay = 60;

    /// <summary>Failed starts in a row after which the level is skipped.</summary>
    public const int FailedStartsToSkip = 2;

    private bool _counted;
    private int _framesLeft = -1;

    /// <summary>What the player reads when a level was skipped.</summary>
    public static string SkippedNotice(int level) => string.Format(CultureInfo.InvariantCulture, "Level {0} could not start and was skipped. See log.txt.", level);

    /// <summary>The stored count: the level that was starting and how many runs in a row began it without playing it.</summary>
    public sealed class StartRecord
    {
        public int level;
        public int failedStarts;
    }

    /// <summary>Called before every level start: at the first of the run, skips the saved level after <see cref="FailedStartsToSkip"/> failed runs and counts this one.</summary>
    public void BeforeStart(UserData user)
    {
        _framesLeft = -1;
        if (_counted) return;
        _counted = true;
        if (!user.SavesToFile || !SaveDataUtil.Exists(UserData.FilePath)) return;
        SaveDataUtil.TryLoad<StartRecord>(FilePath, out var record);
        int failed = record is not null && record.level == user.level ? record.failedStarts : 0;
        if (failed >= FailedStartsToSkip)
        {
            Skip(user, $"the last {failed} runs began it and ended before it had played a second", save: true);
            failed = 0;
        }
        try
        {
            SaveDataUtil.Save(FilePath, new StartRecord { level = user.level, failedStarts = failed + 1 });
            _framesLeft = FramesToPlay;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save's own writes report a data folder that cannot be written.
        }
    }

    /// <summary>Called every frame of play: once the first level has played <see cref="FramesToPlay"/> frames, its start is done and the count goes.</summary>
    public void Frame()
    {
        if (_framesLeft < 0 || --_framesLeft > 0) return;
        _framesLeft = -1;
        EndedCleanly();
    }

    /// <summary>The run ended normally: its start is not a failed one (the App calls this as it exits with success).</summary>
    public static void EndedCleanly()
    {
        try
        {
            SaveDataUtil.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[LevelStartGuard] cannot remove {SaveDataUtil.FullPath(FilePath)}: {Excerpt.Of(e.Message, 200)}");
        }
    }

    /// <summary>
    /// Moves the player past the level being started, with the note and an information line; with
    /// <paramref name="save"/> the save moves on too (otherwise it does at the next clear).
    /// </summary>
    public static void Skip(UserData user, string why, bool save)
    {
        int skipped = user.level;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LevelStartGuard] level {0} cannot start ({1}): it is skipped", skipped, why));
        ScreenNotice.Show(SkippedNotice(skipped));
        if (save) user.ClearLevel();
        else user.level = UserData.Next(user.level);
    }
}
