/*
 * Measures what one MoveNext call costs on coroutines that do nothing but pause. Setup builds an
 * engine and three routines once, and each benchmark then resumes its own, so state carries over
 * from call to call and no routine may finish while it is being measured.
 */
using BenchmarkDotNet.Attributes;
using Ragdrag.Platform;

namespace Ragdrag.Bench;

/// <summary>One runner call in steady state: a routine that pauses every call, and one paused inside a nested wait.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private Engine engine = null!;
    private ManualCoroutine pausing = null!;
    private ManualCoroutine waiting = null!;
    private ManualCoroutine deep = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { LogToConsole = false });
        pausing = new ManualCoroutine(CoPauseForever());
        waiting = new ManualCoroutine(CoWaitLong());
        deep = new ManualCoroutine(CoNested(8));
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public bool YieldNull() => pausing.MoveNext();

    [Benchmark]
    public bool NestedWait() => waiting.MoveNext();

    [Benchmark]
    public bool NineDeepStack() => deep.MoveNext();

    private static System.Collections.IEnumerator CoPauseForever()
    {
        while (true) yield return null;
    }

    private static System.Collections.IEnumerator CoWaitLong()
    {
        yield return ManualCoroutine.CoWait(float.MaxValue);
    }

    /// <summary>
    /// A depth of 8 gives nine nested iterators, 8 down to 0; the last one yields CoPauseForever,
    /// so the innermost routine pauses without end.
    /// </summary>
    private static System.Collections.IEnumerator CoNested(int depth)
    {
        if (depth == 0) yield return CoPauseForever();
        else yield return CoNested(depth - 1);
    }
}
