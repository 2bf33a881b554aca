using System.Numerics;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// Keyed 3-vectors over one loop of <see cref="Length"/> seconds, read back with a smooth cubic
/// (Catmull-Rom tangents over non-uniform key times, passing through every key). The last key flows
/// into the first, so the loop has no seam and no hitch in speed.
/// </summary>
public sealed class LoopingCurve
{
    private readonly float[] times;
    private readonly Vector3[] values;

    /// <param name="times">Key times, strictly increasing, the first 0, all below <paramref name="length"/>.</param>
    /// <param name="values">One value per key.</param>
    /// <param name="length">Loop length in seconds, above 0.</param>
    /// <exception cref="ArgumentException">The keys break one of those rules.</exception>
    public LoopingCurve(float[] times, Vector3[] values, float length)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentException($"The loop length must be a positive number of seconds (got {length}).", nameof(length));
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("A curve needs at least one key and one value per key time.", nameof(values));
        if (times[0] != 0f) throw new ArgumentException($"The first key must be at time 0 (got {times[0]}).", nameof(times));
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException($"Key times must increase (key {i} at {times[i]} follows {times[i - 1]}).", nameof(times));
        if (times[^1] >= length) throw new ArgumentException($"Key times must stay below the loop length {length} (got {times[^1]}); the loop returns to the first key by itself.", nameof(times));
        this.times = times;
        this.values = values;
        Length = length;
    }

    public float Length { get; }

    public int KeyCount => times.Length;

    /// <summary>The value at <paramref name="time"/> seconds; any time is wrapped into the loop.</summary>
    public Vector3 Evaluate(float time)
    {
        int n = times.Length;
        if (n == 1) return values[0];
        float t = time % Length;
        if (t < 0f) t += Length;

        int i = n - 1;
        while (i > 0 && times[i] > t) i--;
        int next = (i + 1) % n;
        float t0 = times[i];
        float t1 = next == 0 ? Length : times[next];
        float h = t1 - t0;
        float s = Math.Clamp((t - t0) / h, 0f, 1f);

        var m0 = Tangent(i);
        var m1 = Tangent(next);
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * values[i]
             + (s3 - 2f * s2 + s) * h * m0
             + (-2f * s3 + 3f * s2) * values[next]
             + (s3 - s2) * h * m1;
    }

    /// <summary>Slope at key <paramref name="k"/> from its two neighbours around the loop.</summary>
    private Vector3 Tangent(int k)
    {
        int n = times.Length;
        int before = (k + n - 1) % n, after = (k + 1) % n;
        float tBefore = before < k ? times[before] : times[before] - Length;
        float tAfter = after > k ? times[after] : times[after] + Length;
        return (values[after] - values[before]) / (tAfter - tBefore);
    }
}
