using BenchmarkDotNet.Attributes;

namespace Ragdrag.Bench;

/// <summary>
/// One soft-body step (clear, then the physics step) over bodies piled at rest in a fixed box: the
/// cost is ruled by the inside tests and nearest-line searches of overlapping pairs. The set-up
/// prints how many ordered pairs overlap and how many points are found inside per step.
/// </summary>
[MemoryDiagnoser]
public class SoftBodyBenchmarks
{
    private const int SettleSteps = 3000;

    private SoftBodyPile pile = null!;

    [Params(10, 50, 100)]
    public int Bodies { get; set; }

    [Params(16, 32)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        pile = new SoftBodyPile(Bodies, Points, SettleSteps);
        Console.WriteLine($"// {Bodies} bodies of {Points} points: {pile.OverlappingPairs()} overlapping ordered pairs, {pile.InsidePoints()} points inside per step");
    }

    [GlobalCleanup]
    public void Cleanup() => pile.Dispose();

    [Benchmark]
    public void Step() => pile.Step();
}
