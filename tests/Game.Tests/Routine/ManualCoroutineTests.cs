/*
 * Pins down how far one MoveNext call of ManualCoroutine carries a routine and what it returns:
 * true while work remains, false once everything has ended. The routines write their steps to a
 * list, so the tests can compare order as well as results. A null yield pauses, a nested routine
 * runs within the same call, and an int or float waits in seconds. Waits depend on frame time, so
 * those tests call the runner from a host's frame loop with 0.25 s frames. CoWait and CoWaitAll
 * are tested as routines inside a runner.
 */
using Ragdrag.Game.Tests.Support;

// ".Routines": a namespace named Routine would hide the Routine alias.
namespace Ragdrag.Game.Tests.Routines;

public class ManualCoroutineTests
{
    private static Routine CoPauseTwice(List<string> steps)
    {
        steps.Add("a");
        yield return null;
        steps.Add("b");
        yield return null;
        steps.Add("c");
    }

    /// <summary>
    /// Goes on calling after a false result, so the expected arrays also show that a finished
    /// runner stays finished.
    /// </summary>
    private static List<bool> Calls(ManualCoroutine runner, int count)
    {
        var results = new List<bool>();
        for (int i = 0; i < count; i++) results.Add(runner.MoveNext());
        return results;
    }

    /// <summary>
    /// The routine pauses twice. If the constructor takes the first step, "a" has run already and
    /// the calls give true for "b" and false for "c"; otherwise "a" takes a call of its own and
    /// there is one more true.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { true, false, false, false })]
    [InlineData(false, new[] { true, true, false, false })]
    public void ConstructorCallConsumesTheFirstPauseOnlyWhenAsked(bool moveNext, bool[] expected)
    {
        var steps = new List<string>();
        var runner = new ManualCoroutine(CoPauseTwice(steps), moveNext);
        Assert.Equal(moveNext ? ["a"] : [], steps);
        Assert.Equal(expected, Calls(runner, 4));
        Assert.Equal(["a", "b", "c"], steps);
    }

    /// <summary>
    /// A null routine is accepted and behaves like one that has ended, whether or not the
    /// constructor advances it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RunnerOnNoRoutineIsFinishedFromTheStart(bool moveNext)
    {
        var runner = new ManualCoroutine(null, moveNext);
        Assert.Equal([false, false, false], Calls(runner, 3));
    }

    [Fact]
    public void NestedRoutinesRunInTheCallThatYieldsThemAndChainsWithoutPausesCompleteAtOnce()
    {
        var steps = new List<string>();
        // The yield break makes this an iterator that ends without a pause.
        Routine CoLeaf(string name) { steps.Add(name); yield break; }
        Routine CoMiddle()
        {
            yield return CoLeaf("leaf1");
            steps.Add("middle");
            yield return CoLeaf("leaf2");
        }
        Routine CoParent()
        {
            steps.Add("parent1");
            yield return null;
            yield return CoMiddle();
            steps.Add("parent2");
            yield return null;
            steps.Add("parent3");
        }

        // moveNext is left out here, and the constructor still runs the first step, so "parent1"
        // is there before the first call.
        var runner = new ManualCoroutine(CoParent());
        Assert.Equal(["parent1"], steps);
        // This one call passes the parent's first pause, runs the middle routine with both leaves
        // and returns to the parent, stopping at its next null.
        Assert.True(runner.MoveNext());
        Assert.Equal(["parent1", "leaf1", "middle", "leaf2", "parent2"], steps);
        Assert.False(runner.MoveNext());
        Assert.Equal("parent3", steps[^1]);
    }

    /// <summary>
    /// A double and a long are in the list on purpose: the runner treats int and float as seconds,
    /// but not these types or a numeric string.
    /// </summary>
    public static TheoryData<object> ValuesWithoutMeaning => new()
    {
        "2", true, 2.0, 2L, new object(), Vector3.One, new List<int>(),
    };

    [Theory]
    [MemberData(nameof(ValuesWithoutMeaning))]
    public void OtherYieldedValuesContinueTheSameRoutineInTheSameCall(object value)
    {
        int after = 0;
        Routine Co()
        {
            yield return value;
            after++;
            yield return value;
            after++;
            yield return null;
            after++;
        }

        var runner = new ManualCoroutine(Co(), moveNext: false);
        Assert.True(runner.MoveNext());
        // Both yields of the value were passed in the first call; the null was the first real
        // pause.
        Assert.Equal(2, after);
        Assert.False(runner.MoveNext());
        Assert.Equal(3, after);
    }

    /// <summary>
    /// Frames during which a routine that yields <paramref name="wait"/> stays paused, at 0.25 s
    /// frames (exact in binary). A wait starts counting in the call that pushes it and lets its
    /// parent continue once the elapsed time has passed the duration.
    /// </summary>
    [Theory]
    [InlineData(2, 9)]
    [InlineData(2f, 9)]
    [InlineData(1, 5)]
    [InlineData(0.5f, 3)]
    [InlineData(0, 1)]
    [InlineData(0f, 1)]
    [InlineData(-1, 0)]
    [InlineData(-1f, 0)]
    public void YieldedNumbersWaitThatManySecondsOfFrameTime(object wait, int pausedFrames)
    {
        using var host = TestHost.Create(0.25f);
        bool done = false;
        Routine Co()
        {
            yield return wait;
            done = true;
        }
        var runner = new ManualCoroutine(Co(), moveNext: false);
        int paused = 0;
        // The runner is advanced once per frame. Frames in which the routine is still waiting
        // after the call are counted, and the frame that finishes it is not.
        FrameCallback.Add(host, () =>
        {
            if (done) return;
            runner.MoveNext();
            if (!done) paused++;
        });

        // The extra frames leave room for the finishing call and let a wait that is slightly too
        // long show up as a wrong count. For 0.5 s, the calls at 0, 0.25 and 0.5 pause and 0.75
        // ends it. A wait of 0 pauses once, as 0 is not past 0, while -1 has already passed.
        host.RunFrames(pausedFrames + 3);

        Assert.True(done);
        Assert.Equal(pausedFrames, paused);
    }

    [Fact]
    public void WaitHoldsWhileTheTimeScaleIsZeroAndResumesWhenItChanges()
    {
        using var host = TestHost.Create(0.25f);
        var runner = new ManualCoroutine(ManualCoroutine.CoWait(0.5f), moveNext: false);
        var results = new List<bool>();
        FrameCallback.Add(host, () => results.Add(runner.MoveNext()));
        host.Engine.Time.TimeScale = 0f;

        // 50 frames would be 12.5 s at normal scale, far beyond the 0.5 s wait, so the results
        // stay true only if the wait uses scaled time.
        host.RunFrames(50);
        Assert.All(results, Assert.True);

        host.Engine.Time.TimeScale = 1f;
        // Drops the results from the halted period, so the list holds just the calls made after
        // the scale changed.
        results.Clear();
        host.RunFrames(4);
        // 0.25 and 0.5 are not past 0.5; 0.75 is, so the fourth call ends it.
        Assert.Equal([true, true, true, false], results);
    }

    [Fact]
    public void WaitAllOverThreeRoutinesRunsTwoStepsOfEachInTheFirstCall()
    {
        var steps = new List<string>();
        Routine CoPauseOnce(string name)
        {
            steps.Add(name + "1");
            yield return null;
            steps.Add(name + "2");
        }

        var runner = new ManualCoroutine(
            ManualCoroutine.CoWaitAll(new List<Routine> { CoPauseOnce("a"), CoPauseOnce("b"), CoPauseOnce("c") }),
            moveNext: false);

        // The null inside each routine does not pause the outer runner here. The routines take
        // turns, so all first steps come before any second step.
        Assert.False(runner.MoveNext());
        Assert.Equal(["a1", "b1", "c1", "a2", "b2", "c2"], steps);
    }

    [Fact]
    public void WaitAllOverRunnersAdvancesEveryRunnerEachStepUntilAllReportFinished()
    {
        var steps = new List<string>();
        Routine CoPause(string name, int pauses)
        {
            for (int i = 0; i < pauses; i++)
            {
                steps.Add(name + i);
                yield return null;
            }
            steps.Add(name + "end");
        }
        var finishedEarly = new ManualCoroutine(CoPause("x", 1), moveNext: false);
        var later = new ManualCoroutine(CoPause("y", 3), moveNext: false);
        var outer = new ManualCoroutine(ManualCoroutine.CoWaitAll(new List<ManualCoroutine> { finishedEarly, later }), moveNext: false);

        // With runners in the list, an outer call gives each of them one step: x0 and y0, then
        // xend and y1, then y2, then yend. The finished x is asked again but adds no more steps.
        Assert.Equal([true, true, true, false], Calls(outer, 4));
        Assert.Equal(["x0", "y0", "xend", "y1", "y2", "yend"], steps);
    }

    /// <summary>
    /// Both overloads, for runners and for routines, must end without a pause when there is nothing
    /// to wait for.
    /// </summary>
    [Fact]
    public void WaitAllOverAnEmptyListEndsAtItsFirstStep()
    {
        var runner = new ManualCoroutine(ManualCoroutine.CoWaitAll(new List<ManualCoroutine>()), moveNext: false);
        Assert.False(runner.MoveNext());
        runner = new ManualCoroutine(ManualCoroutine.CoWaitAll(new List<Routine>()), moveNext: false);
        Assert.False(runner.MoveNext());
    }

    [Fact]
    public void WaitAllOverRunnersNamesANullEntry()
    {
        var runner = new ManualCoroutine(ManualCoroutine.CoWaitAll(new List<ManualCoroutine> { null! }), moveNext: false);
        // The error comes from the first step, not from creating the routine, and its message
        // gives the index of the null entry.
        var error = Assert.Throws<InvalidOperationException>(() => runner.MoveNext());
        Assert.Contains("entry 0", error.Message);
    }
}
