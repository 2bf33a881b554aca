/// <summary>
/// Starts a run at a chosen level without touching the save file (the App's <c>--level N</c>). Set it
/// as an engine service before the game scene loads; <see cref="UserData.Load"/> picks it up, and the
/// progress of that run stays in memory.
/// </summary>
public sealed class LevelOverride
{
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="level"/> is below 1.</exception>
    public LevelOverride(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        Level = level;
    }

    /// <summary>The level the run starts at, 1 or more.</summary>
    public int Level { get; }
}
