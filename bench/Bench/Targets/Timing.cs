using System.Diagnostics;

namespace Ragdrag.Bench.Targets;

/// <summary>Median wall time and allocated bytes of repeated calls, measured on this thread.</summary>
internal readonly record struct Timing(double MedianMs, double MinMs, long BytesPerCall)
{
    /// <summary>Long enough for the runtime to have compiled the hot code at its top tier.</summary>
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(1.5);

    public static Timing Of(Action call, int warmUp, int samples)
    {
        WarmUp(call, warmUp);
        var times = new double[samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++) times[i] = Time(call);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return Summary(times, bytes / samples);
    }

    /// <summary>Two calls sampled in turn, so both see the same machine load.</summary>
    public static (Timing A, Timing B) Compare(Action a, Action b, int warmUp, int samples)
    {
        WarmUp(a, warmUp);
        WarmUp(b, warmUp);
        var timesA = new double[samples];
        var timesB = new double[samples];
        long bytesA = 0, bytesB = 0;
        for (int i = 0; i < samples; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            timesA[i] = Time(a);
            long between = GC.GetAllocatedBytesForCurrentThread();
            timesB[i] = Time(b);
            bytesA += between - before;
            bytesB += GC.GetAllocatedBytesForCurrentThread() - between;
        }
        return (Summary(timesA, bytesA / samples), Summary(timesB, bytesB / samples));
    }

    private static void WarmUp(Action call, int calls)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < calls || clock.Elapsed < WarmUpTime; i++) call();
    }

    private static double Time(Action call)
    {
        long start = Stopwatch.GetTimestamp();
        call();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static Timing Summary(double[] times, long bytesPerCall)
    {
        Array.Sort(times);
        return new Timing(times[times.Length / 2], times[0], bytesPerCall);
    }
}
