/// <summary>
/// How many ragdolls the crowd scene drops in this run (the App's <c>--count N</c>). Set it as an
/// engine service before the scene loads; <see cref="CrowdArena"/> reads it over its own count.
/// </summary>
public sealed class CrowdSize
{
    /// <summary>The most ragdolls a crowd takes (15 bodies each).</summary>
    public const int Max = 5000;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is below 1 or above <see cref="Max"/>.</exception>
    public CrowdSize(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, Max);
        Count = count;
    }

    public int Count { get; }
}
