using System.Globalization;

/// <summary>The three outcome routines of a level: the result screen first, then the save.</summary>
public static class LevelUtil
{
    /// <summary>Shows the clear screen (two steps in the frame the outcome begins, one per frame after), then saves the stars won and the next level number.</summary>
    public static Routine CoClearLevel() => CoResult(cleared: true);

    /// <summary>Shows the fail screen the same way, then saves the unchanged level number.</summary>
    public static Routine CoFailLevel() => CoResult(cleared: false);

    /// <summary>Ends at once, without a save: the same level starts again.</summary>
    public static Routine CoRetry()
    {
        yield break;
    }

    // The screen runs on a runner inside this routine (not as a nested routine), so a screen that throws ends this routine too and nothing is saved.
    private static Routine CoResult(bool cleared)
    {
        var ui = Data.game!.ui;
        // A level played in place of the templates (the editor's, a player's own) moves no progress.
        bool own = Data.level is { IsPlayedInPlace: true };
        int number = Data.user.level, template = TemplateNumber(number);
        var progress = LevelProgress.Current;
        ClearResult result = default;
        if (Data.level is { } level)
        {
            if (cleared)
            {
                result = ClearResult.Of(level, template, progress);
                level.Result = result;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[LevelUtil.CoClearLevel] level {0} cleared: {1} stars, {2} grabs, {3:0.0} s", number, result.Stars, result.Grabs, result.Seconds));
            }
            else
            {
                string reason = level.FailReason.Length > 0 ? level.FailReason : FailReasons.Unnamed;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[LevelUtil.CoFailLevel] level {0} failed: {1}", number, reason));
            }
        }
        var screen = new ManualCoroutine(cleared ? ui.CoClearLevel() : ui.CoFailLevel());
        if (screen.MoveNext())
        {
            yield return null;
            while (screen.MoveNext()) yield return null;
        }
        if (own) yield break;
        if (cleared)
        {
            if (result.Stars > 0) progress.Record(template, result.Stars);
            Data.user.ClearLevel();
        }
        else Data.user.FailLevel();
    }

    /// <summary>Which template level <paramref name="level"/> plays (1 to the template count): the number its stars are kept under.</summary>
    public static int TemplateNumber(int level)
    {
        int count = Data.game?.level.maxLevel ?? 0;
        return count > 0 ? (level - 1) % count + 1 : level;
    }
}
