/*
 * Checks what remains usable after a routine throws in the middle of a step. CoThrowAfterPause is
 * the failing child: it pauses once, then throws, with or without a finally block. It is run first
 * as a bare iterator, then under a ManualCoroutine whose parent must go on at the next call, and
 * last inside a frame loop, where the host logs the error in place of the caller catching it.
 */
using Ragdrag.Game.Tests.Support;

// ".Routines": a namespace named Routine would hide the Routine alias.
namespace Ragdrag.Game.Tests.Routines;

/// <summary>An exception from a step leaves the runner's call; the routine that threw counts as ended.</summary>
public class RoutineErrorTests
{
    /// <summary>
    /// A type of its own, so that Assert.Throws cannot be satisfied by some other exception.
    /// </summary>
    private sealed class StepFailed() : Exception("step failed");

    private static Routine CoThrowAfterPause(List<string> steps, bool withFinally)
    {
        // The steps are written out twice so that one path throws outside any try block and the
        // other inside one.
        if (!withFinally)
        {
            steps.Add("child1");
            yield return null;
            throw new StepFailed();
        }
        try
        {
            steps.Add("child1");
            yield return null;
            throw new StepFailed();
        }
        finally
        {
            steps.Add("finally");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CompilerIteratorReportsItsEndAfterThrowing(bool withFinally)
    {
        var steps = new List<string>();
        var routine = CoThrowAfterPause(steps, withFinally);
        Assert.True(routine.MoveNext());
        Assert.Throws<StepFailed>(() => routine.MoveNext());
        // Once it has thrown, the iterator can be asked again and reports its end; it does not
        // repeat the exception or, as the steps show, the finally block.
        Assert.False(routine.MoveNext());
        Assert.False(routine.MoveNext());
        Assert.Equal(withFinally ? ["child1", "finally"] : ["child1"], steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NextCallPopsTheRoutineThatThrewAndContinuesItsParent(bool withFinally)
    {
        var steps = new List<string>();
        Routine CoParent()
        {
            yield return CoThrowAfterPause(steps, withFinally);
            steps.Add("parent");
            yield return null;
        }
        // The constructor already runs the child up to its pause, so the very next call throws.
        var runner = new ManualCoroutine(CoParent());

        Assert.Throws<StepFailed>(() => runner.MoveNext());
        Assert.Equal("child1", steps[0]);
        // The whole list is not compared here because the finally case has one more entry.
        Assert.DoesNotContain("parent", steps);

        // The failed child is dropped and the parent runs to its own null in this same call, hence
        // true.
        Assert.True(runner.MoveNext());
        Assert.Equal("parent", steps[^1]);
        Assert.False(runner.MoveNext());
    }

    [Fact]
    public void ErrorInTheFirstStepOfARoutinePushedInTheSameCall()
    {
        var steps = new List<string>();
        Routine CoFailAtOnce()
        {
            steps.Add("child");
            throw new StepFailed();
#pragma warning disable CS0162 // a yield makes this an iterator
            yield break;
#pragma warning restore CS0162
        }
        Routine CoParent()
        {
            yield return CoFailAtOnce();
            steps.Add("parent");
        }
        // Without moveNext: false the exception would leave the constructor, outside the
        // Assert.Throws below.
        var runner = new ManualCoroutine(CoParent(), moveNext: false);

        Assert.Throws<StepFailed>(() => runner.MoveNext());
        // False, because the parent adds its step and ends without another pause.
        Assert.False(runner.MoveNext());
        Assert.Equal(["child", "parent"], steps);
    }

    [Fact]
    public void InTheFrameLoopTheErrorIsLoggedAndTheParentContinuesNextFrame()
    {
        using var host = TestHost.Create();
        var steps = new List<string>();
        Routine CoParent()
        {
            yield return CoThrowAfterPause(steps, withFinally: false);
            steps.Add("parent");
            yield return null;
        }
        var runner = new ManualCoroutine(CoParent(), moveNext: false);
        FrameCallback.Add(host, () => runner.MoveNext());

        // The first frame reaches the child's pause and the second throws. The exception does not
        // leave RunFrames but appears as a single error line, and the callback still runs in the
        // third frame.
        host.RunFrames(2);
        Assert.Equal(["child1"], steps);
        var error = Assert.Single(host.Lines(), l => l.Level == LogLevel.Error);
        Assert.Contains("step failed", error.Text);

        host.RunFrame();
        Assert.Equal(["child1", "parent"], steps);
    }
}
