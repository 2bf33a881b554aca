namespace Ragdrag.Platform.Diagnostics;

/// <summary>
/// Measures what a piece of code allocates on the calling thread. The runtime itself now and then
/// allocates on a thread while it recompiles hot methods, so one sample can show a few bytes that
/// the code did not ask for; the smallest of several samples cannot, while code that really
/// allocates does so in every sample.
/// </summary>
public static class Allocations
{
    /// <summary>Bytes allocated by <paramref name="run"/>: the smallest of <paramref name="samples"/> runs.</summary>
    public static long Measure(Action run, int samples = 3)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 1);
        long least = long.MaxValue;
        for (int i = 0; i < samples && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
