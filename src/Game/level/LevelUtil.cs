/// <summary>The three outcome routines of a level: the result screen first, then the save.</summary>
public static class LevelUtil
{
    /// <summary>Shows the clear screen (two steps in the frame the outcome begins, one per frame after), then saves the next level number.</summary>
    public static Routine CoClearLevel()
    {
        var screen = new ManualCoroutine(Data.game!.ui.CoClearLevel());
        if (screen.MoveNext())
        {
            yield return null;
            while (screen.MoveNext()) yield return null;
        }
        Data.user.ClearLevel();
    }

    /// <summary>Shows the fail screen the same way, then saves the unchanged level number.</summary>
    public static Routine CoFailLevel()
    {
        var screen = new ManualCoroutine(Data.game!.ui.CoFailLevel());
        if (screen.MoveNext())
        {
            yield return null;
            while (screen.MoveNext()) yield return null;
        }
        Data.user.FailLevel();
    }

    /// <summary>Ends at once, without a save: the same level starts again.</summary>
    public static Routine CoRetry()
    {
        yield break;
    }
}
