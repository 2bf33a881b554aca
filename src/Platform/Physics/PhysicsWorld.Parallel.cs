using Batch = Jitter2.Parallelization.Parallel.Batch;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Below this many items a pass runs on the calling thread: handing out batches costs more than it saves.</summary>
    private const int ParallelMinItems = 1024;

    /// <summary>True for the current step when the world is large enough to use worker threads.</summary>
    private bool multithreaded;

    private int forkJoins;

    /// <summary>
    /// How many times the last <see cref="Step"/> handed its own work out to the worker threads and
    /// waited for it (the solver's own batches not counted): the survey before the solver (twice in
    /// a step that built bodies) and the pass after it (the joints' measurement and the write-back),
    /// at any substep count.
    /// </summary>
    internal int ForkJoinsLastStep { get; private set; }

    /// <summary>
    /// Runs <paramref name="action"/> over [start, end) in batches on the solver's worker threads
    /// (and this one) when the world steps multithreaded, else in one batch here. The batches
    /// only read shared state and write what belongs to their own items, so the result does not
    /// depend on how the range was cut. <paramref name="work"/> is how many pieces of work the range
    /// holds when that is not its length (a family is several bodies); it decides whether handing
    /// out batches pays.
    /// </summary>
    private void ForBatches(int start, int end, Action<Batch> action, int work = -1)
    {
        int count = end - start;
        if (count <= 0) return;
        if (work < 0) work = count;
        if (!multithreaded || work < ParallelMinItems)
        {
            action(new Batch(start, end));
            return;
        }
        forkJoins++;
        int tasks = Math.Min(Math.Min(Jitter2.Parallelization.ThreadPool.Instance.ThreadCount * 2, work / (ParallelMinItems / 4)), count);
        Jitter2.Parallelization.Parallel.ForBatch(start, end, Math.Max(tasks, 1), action, execute: true);
    }
}
