namespace Ragdrag.Platform.Services;

/// <summary>
/// Returns the queued numbers first, in order, then draws from a seeded generator: a test puts the
/// draws that decide its case in the queue (0 makes every "below p" check pass, 0.99 fail it).
/// </summary>
public sealed class ScriptedRandomSource(int seed = 1) : IRandomSource
{
    private readonly Queue<float> queued = new();
    private readonly Random fallback = new(seed);

    /// <summary>How many numbers were drawn so far.</summary>
    public int Draws { get; private set; }

    /// <summary>Queues numbers in [0, 1) for the next draws.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A number outside [0, 1).</exception>
    public ScriptedRandomSource Enqueue(params float[] values)
    {
        foreach (var v in values)
        {
            if (!(v >= 0f && v < 1f)) throw new ArgumentOutOfRangeException(nameof(values), v, "Random numbers lie in [0, 1).");
            queued.Enqueue(v);
        }
        return this;
    }

    /// <inheritdoc/>
    public float NextFloat()
    {
        Draws++;
        return queued.TryDequeue(out var v) ? v : fallback.NextSingle();
    }
}
