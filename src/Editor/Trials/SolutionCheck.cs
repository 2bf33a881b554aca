namespace Ragdrag.Editor;

/// <summary>Whether a solution script clears a level: replayed headless from the level's first frame, with ten seconds past its last event.</summary>
public static class SolutionCheck
{
    /// <summary>The reason given when the replay ends without a clear.</summary>
    public const string DoesNotClear = "the solution does not clear the level";

    /// <summary>True when <paramref name="solution"/> clears <paramref name="levelText"/>; false with the reason otherwise.</summary>
    public static bool Clears(string levelText, string levelName, string solution, out string problem, string? contentRoot = null)
    {
        var script = InputScript.Parse(solution, levelName + " solution", out problem);
        if (script is null) return false;
        if (script.Count == 0)
        {
            problem = "the solution has no events";
            return false;
        }
        using var trial = LevelTrial.Of(levelText, levelName, script, contentRoot);
        if (trial.RunUntilCleared(script.LastFrame + RandomDragSearch.SettleFrames)) return true;
        problem = DoesNotClear;
        return false;
    }
}
