/// <summary>What a clear won: its stars (0 for a clear by a debug key), the grabs and seconds it took, and whether the stars beat the level's best.</summary>
public readonly record struct ClearResult(int Stars, int Grabs, float Seconds, bool NewBest)
{
    /// <summary>Judges the clear of <paramref name="level"/>, played as template <paramref name="template"/>, against its par and the best stars in <paramref name="progress"/>.</summary>
    public static ClearResult Of(Level level, int template, LevelProgress progress)
    {
        int grabs = level.player?.hand?.Grip.Grabs ?? 0;
        int stars = level.ClearEarned ? level.par.Stars(grabs, level.PlaySeconds) : 0;
        return new ClearResult(stars, grabs, level.PlaySeconds, stars > progress.BestStars(template));
    }
}
