using System.Text;

namespace Ragdrag.Editor;

/// <summary>
/// Verify: the random-drag search run on an edited level in the background, on every core, while
/// editing goes on. It reads its own copy of the level text, so later edits do not touch it (start a
/// new one for them). Progress and the clear rate can be read from any thread; the first clearing
/// drag found (the lowest drag number, so the same level always keeps the same one) is kept as an
/// input script of a run of the level.
/// </summary>
public sealed class LevelVerify : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private readonly object gate = new();
    private int done, cleared, keptDrag = int.MaxValue;
    private string? solution, failure;

    /// <summary>Starts the search of <paramref name="drags"/> drags (seed <paramref name="seed"/>) on the level <paramref name="levelText"/>.</summary>
    public LevelVerify(string levelText, string levelName, int drags, int seed = 1, string? contentRoot = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(drags, 1);
        Drags = drags;
        LevelText = levelText;
        Task = Task.Run(() => Search(levelText, levelName, seed, contentRoot));
    }

    /// <summary>The level text searched.</summary>
    public string LevelText { get; }

    public int Drags { get; }

    /// <summary>Drags played so far.</summary>
    public int Done => Volatile.Read(ref done);

    /// <summary>Drags that cleared the level so far.</summary>
    public int Cleared => Volatile.Read(ref cleared);

    public bool IsFinished => Task.IsCompleted;

    /// <summary>The share of the played drags that cleared it, 0 to 1 (0 before the first).</summary>
    public double ClearRate => Done == 0 ? 0 : (double)Cleared / Done;

    /// <summary>The kept clearing drag as an input script (frames of a run of the level), or null while none is found.</summary>
    public string? Solution
    {
        get
        {
            lock (gate) return solution;
        }
    }

    /// <summary>Why the search stopped early (the level cannot be played), or null.</summary>
    public string? Failure
    {
        get
        {
            lock (gate) return failure;
        }
    }

    /// <summary>The search; ends when every drag is played or the search is cancelled.</summary>
    public Task Task { get; }

    private void Search(string levelText, string levelName, int seed, string? contentRoot)
    {
        var options = new ParallelOptions { CancellationToken = cancel.Token, MaxDegreeOfParallelism = Environment.ProcessorCount };
        try
        {
            Parallel.For(0, Drags, options, drag =>
            {
                var script = new StringBuilder();
                bool clears;
                using (var trial = LevelTrial.Of(levelText, levelName, contentRoot: contentRoot))
                    clears = RandomDragSearch.Clears(trial, 0, seed, drag, script);
                if (clears)
                {
                    Interlocked.Increment(ref cleared);
                    lock (gate)
                        if (drag < keptDrag)
                        {
                            keptDrag = drag;
                            solution = script.Length > 0 ? script.ToString() : null;
                        }
                }
                Interlocked.Increment(ref done);
            });
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is AggregateException or InvalidOperationException or Platform.Content.ContentException)
        {
            lock (gate) failure = (e is AggregateException a ? a.InnerException ?? e : e).Message;
        }
    }

    /// <summary>Stops the search; the drags already played keep their counts.</summary>
    public void Dispose()
    {
        cancel.Cancel();
        try
        {
            Task.Wait();
        }
        catch (AggregateException)
        {
        }
        cancel.Dispose();
    }
}
