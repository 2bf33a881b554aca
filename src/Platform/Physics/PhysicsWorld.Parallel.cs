using Batch = Jitter2.Parallelization.Parallel.Batch;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Below this many items a pass runs on the calling thread: handing out batches costs more than it saves.</summary>
    private const int ParallelMinItems = 1024;

    /// <summary>True for the current step when the world is large enough to use worker threads.</summary>
    private bool multithreaded;

    /// <summary>
    /// Runs <paramref name="action"/> over [start, end) in batches on the solver's worker threads
    /// (and this one) when the world steps multithreaded, else in one batch here. The batches
    /// only read shared state and write what belongs to their own items, so the result does not
    /// depend on how the range was cut.
    /// </summary>
    private void ForBatches(int start, int end, Action<Batch> action)
    {
        int count = end - start;
        if (count <= 0) return;
        if (!multithreaded || count < ParallelMinItems)
        {
            action(new Batch(start, end));
            return;
        }
        int tasks = Math.Min(Jitter2.Parallelization.ThreadPool.Instance.ThreadCount * 2, count / (ParallelMinItems / 4));
        Jitter2.Parallelization.Parallel.ForBatch(start, end, Math.Max(tasks, 1), action, execute: true);
    }
}
