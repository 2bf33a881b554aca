using System.Diagnostics;

namespace Ragdrag.Bench.Targets;

/// <summary>Median wall time and allocated bytes of repeated calls, measured on this thread.</summary>
internal readonly record struct Timing(double MedianMs, double MeanMs, long BytesPerCall)
{
    public static Timing Of(Action call, int warmUp, int samples)
    {
        for (int i = 0; i < warmUp; i++) call();
        var times = new double[samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            call();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double mean = times.Average();
        Array.Sort(times);
        return new Timing(times[samples / 2], mean, bytes / samples);
    }
}
