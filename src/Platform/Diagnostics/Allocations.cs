namespace Ragdrag.Platform.Diagnostics;

/// <summary>
/// Counts how often a piece of code allocates on the calling thread. Uncounted warm-up runs take the
/// one-time costs (compiling, first-use caches, a physics pair's first touch); after them, every sample
/// that allocates counts, so code that allocates only now and then shows as well as code that
/// allocates every time.
/// </summary>
public static class Allocations
{
    /// <summary>
    /// Allocating samples a measurement of allocation-free code may still show: the runtime now and then
    /// allocates a little on the thread for its own work (seen in one sample of a run, never in two).
    /// </summary>
    public const int NoiseSamples = 1;

    // A collection during a sample (another thread's doing, in a parallel test run) can shift the
    // thread's count by part of an allocation block, and a method compiled on this thread during it
    // (a loop's on-stack replacement, late under load) allocates for the runtime: such a sample is
    // taken again, a few times at most.
    private const int RetriesAfterRuntimeWork = 8;

    /// <summary>How many of <paramref name="samples"/> runs of <paramref name="run"/> allocated, after <paramref name="warmUps"/> runs that do not count.</summary>
    public static int AllocatingSamples(Action run, int samples = 6, int warmUps = 1)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUps);
        for (int i = 0; i < warmUps; i++) run();
        int allocating = 0;
        for (int i = 0; i < samples; i++)
        {
            bool allocated;
            int tries = 0;
            bool runtimeWorked;
            do
            {
                int collections = GC.CollectionCount(0);
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                long before = GC.GetAllocatedBytesForCurrentThread();
                run();
                allocated = GC.GetAllocatedBytesForCurrentThread() != before;
                runtimeWorked = GC.CollectionCount(0) != collections
                    || System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled;
            }
            while (allocated && runtimeWorked && ++tries <= RetriesAfterRuntimeWork);
            if (allocated) allocating++;
        }
        return allocating;
    }
}
