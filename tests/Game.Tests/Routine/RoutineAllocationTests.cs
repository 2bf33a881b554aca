// ".Routines": a namespace named Routine would hide the Routine alias.
using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.Routines;

/// <summary>A runner that only advances, with nothing new pushed, allocates nothing per call.</summary>
public class RoutineAllocationTests
{
    /// <summary>
    /// Yields null forever without finishing, so the runner stays on the plain resume path however
    /// often it is called.
    /// </summary>
    private static Routine CoPauseForever()
    {
        while (true) yield return null;
    }

    private static Routine CoWaitLong()
    {
        // The huge duration keeps the wait pending; if it ended, the later calls would measure a
        // finished routine.
        yield return ManualCoroutine.CoWait(1e9f);
    }

    private static Routine CoNested(int depth)
    {
        // Each level yields another routine until depth 0 yields the endless pause, so CoNested(5)
        // stacks six of these above it.
        if (depth == 0) yield return CoPauseForever();
        else yield return CoNested(depth - 1);
    }

    public static TheoryData<string> Shapes => new() { "pause", "wait", "nested", "waitAll" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SteadyStateCallsAllocateNothing(string shape)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        // "nested" takes the default arm, so a new name in Shapes needs its own arm or it silently
        // repeats that case.
        var routine = shape switch
        {
            "pause" => CoPauseForever(),
            "wait" => CoWaitLong(),
            "waitAll" => ManualCoroutine.CoWaitAll(new List<Routine> { CoPauseForever(), CoWaitLong() }),
            _ => CoNested(5),
        };
        var runner = new ManualCoroutine(routine);
        // Starting the inner routines creates objects, so these calls get that done before
        // measuring.
        for (int i = 0; i < 100; i++) runner.MoveNext();

        int allocating = Allocations.AllocatingSamples(() =>
        {
            for (int i = 0; i < 10_000; i++) runner.MoveNext();
        });

        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }
}
