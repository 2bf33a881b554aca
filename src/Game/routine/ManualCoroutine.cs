/// <summary>
/// A stack of routines advanced explicitly by its owner, one <see cref="MoveNext"/> per frame.
/// The top routine runs; a routine it yields is pushed and runs to its end first; a yielded int
/// or float becomes a <see cref="CoWait"/>. Main thread only; advancing the routines already on
/// the stack allocates nothing (a pushed wait is one small object).
/// </summary>
public class ManualCoroutine
{
    private readonly Stack<Routine?> _coroutines = new();

    /// <summary>
    /// Pushes <paramref name="coroutine"/> (null gives a runner that is finished from the start) and,
    /// when <paramref name="moveNext"/> is true, runs its first step at once, in the frame of creation.
    /// </summary>
    public ManualCoroutine(Routine? coroutine, bool moveNext = true)
    {
        _coroutines.Push(coroutine);
        if (moveNext) MoveNext();
    }

    /// <summary>
    /// Advances the stack until some routine yields nothing (true) or everything has ended (false).
    /// An exception from a step reaches the caller with the stack unchanged; an iterator that threw
    /// reports its end at its next MoveNext, so the next call pops it and continues its parent.
    /// </summary>
    public bool MoveNext()
    {
        while (_coroutines.Count > 0)
        {
            var top = _coroutines.Peek();
            if (top is null) return false;
            if (!top.MoveNext())
            {
                _coroutines.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case Routine nested:
                    _coroutines.Push(nested);
                    break;
                case int seconds:
                    _coroutines.Push(CoWait(seconds));
                    break;
                case float seconds:
                    _coroutines.Push(CoWait(seconds));
                    break;
                default:
                    // No meaning to the runner: the same routine goes on in this call.
                    break;
            }
        }
        return false;
    }

    /// <summary>
    /// Waits <paramref name="duration"/> seconds of scaled frame time: pauses once even for 0,
    /// not at all for a negative duration, and never while the time scale is 0.
    /// </summary>
    public static Routine CoWait(float duration)
    {
        float elapsed = 0f;
        while (elapsed <= duration)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>
    /// Runs <paramref name="coroutines"/> side by side, each on its own runner, and ends when all
    /// have ended. Each routine's first step runs in list order when this routine first runs.
    /// </summary>
    public static Routine CoWaitAll(List<Routine> coroutines)
    {
        ArgumentNullException.ThrowIfNull(coroutines);
        return WaitAllRoutines(coroutines);
    }

    /// <summary>
    /// Advances every runner of <paramref name="manualCoroutines"/> once per step, in list order
    /// (finished ones too), and ends in the first step in which all of them report finished.
    /// </summary>
    /// <exception cref="InvalidOperationException">The list holds a null entry when a step runs.</exception>
    public static Routine CoWaitAll(List<ManualCoroutine> manualCoroutines)
    {
        ArgumentNullException.ThrowIfNull(manualCoroutines);
        return WaitAllRunners(manualCoroutines);
    }

    private static Routine WaitAllRoutines(List<Routine> coroutines)
    {
        var runners = new List<ManualCoroutine>(coroutines.Count);
        for (int i = 0; i < coroutines.Count; i++) runners.Add(new ManualCoroutine(coroutines[i]));
        yield return WaitAllRunners(runners);
    }

    private static Routine WaitAllRunners(List<ManualCoroutine> runners)
    {
        while (true)
        {
            bool anyRunning = false;
            for (int i = 0; i < runners.Count; i++)
            {
                var runner = runners[i] ?? throw new InvalidOperationException(
                    $"CoWaitAll: entry {i} of the runner list is null; pass only live runners.");
                // Every runner advances, even after another reported that it is still running.
                if (runner.MoveNext()) anyRunning = true;
            }
            if (!anyRunning) yield break;
            yield return null;
        }
    }
}
