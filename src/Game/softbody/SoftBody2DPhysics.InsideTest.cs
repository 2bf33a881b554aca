using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

/// <summary>
/// The inside test by ray parity, which rules the cost of a step. Each pair first copies B's line
/// ends into flat arrays (read again by the nearest-line search of the same pair, as nothing moves
/// in between), then tests only the lines whose height range can meet each point's ray.
/// </summary>
public partial class SoftBody2DPhysics
{
    // Inside these limits a line that misses the ray's height by the margin can be skipped (see CountNearbyCrossings).
    private const float FilterCoordinateLimit = 1e15f;
    private const float FilterMinRayLength = 1e-10f;
    private const float FilterRelativeMargin = 1e-4f;
    private const float FilterAbsoluteMargin = 1e-20f;

    // Per pair: B's line ends, their height ranges (padded to whole vectors with ranges that meet
    // nothing), and the indices of A's points found inside B, in order.
    private float[] _lineAX = [], _lineAY = [], _lineBX = [], _lineBY = [];
    private float[] _lineLow = [], _lineHigh = [];
    private int[] _inside = [];

    /// <summary>
    /// Counts for every point of <paramref name="shapeA"/> the lines of <paramref name="shapeB"/> that a
    /// horizontal ray crosses, from the point to 2 beyond B's right box edge, into its <c>tmpHitCount</c>;
    /// odd means inside. Returns how many points are inside.
    /// </summary>
    internal int SetHitCount(SoftBody2DShape shapeA, SoftBody2DShape shapeB)
    {
        var lines = CollectionsMarshal.AsSpan(shapeB.lines);
        var points = CollectionsMarshal.AsSpan(shapeA.points);
        int lineCount = lines.Length;
        int padded = (lineCount + 3) & ~3;
        EnsureLineScratch(padded);
        if (_inside.Length < points.Length) _inside = new int[points.Length];

        float rayEndX = shapeB.maxX + 2f;
        float bandLow = float.MaxValue, bandHigh = -float.MaxValue;
        float maxAbsY = 0f, maxAbsX = MathF.Abs(rayEndX);
        for (int k = 0; k < lineCount; k++)
        {
            var a = lines[k].pointA;
            var b = lines[k].pointB;
            float ax = a.x, ay = a.y, bx = b.x, by = b.y;
            _lineAX[k] = ax;
            _lineAY[k] = ay;
            _lineBX[k] = bx;
            _lineBY[k] = by;
            float low = ay < by ? ay : by, high = ay < by ? by : ay;
            _lineLow[k] = low;
            _lineHigh[k] = high;
            if (low < bandLow) bandLow = low;
            if (high > bandHigh) bandHigh = high;
            maxAbsY = MathF.Max(maxAbsY, MathF.Max(MathF.Abs(ay), MathF.Abs(by)));
            maxAbsX = MathF.Max(maxAbsX, MathF.Max(MathF.Abs(ax), MathF.Abs(bx)));
        }
        for (int k = lineCount; k < padded; k++)
        {
            _lineLow[k] = float.PositiveInfinity;
            _lineHigh[k] = float.NegativeInfinity;
        }
        // NaN fails the comparison, so a body with NaN coordinates takes the full test.
        bool canFilter = MathF.Max(maxAbsX, maxAbsY) <= FilterCoordinateLimit;

        int inside = 0;
        for (int p = 0; p < points.Length; p++)
        {
            var point = points[p];
            float px = point.x, py = point.y;
            int crossings = canFilter && MathF.Abs(px) <= FilterCoordinateLimit && MathF.Abs(py) <= FilterCoordinateLimit
                            && MathF.Abs(rayEndX - px) >= FilterMinRayLength
                ? CountNearbyCrossings(px, py, rayEndX, padded, bandLow, bandHigh, maxAbsY)
                : CountCrossings(px, py, rayEndX, lineCount);
            point.tmpHitCount = crossings;
            if ((crossings & 1) != 0) _inside[inside++] = p;
        }
        return inside;
    }

    private int CountCrossings(float px, float py, float rayEndX, int lineCount)
    {
        int crossings = 0;
        for (int k = 0; k < lineCount; k++)
            if (HasIntersection(px, py, rayEndX, py, _lineAX[k], _lineAY[k], _lineBX[k], _lineBY[k])) crossings++;
        return crossings;
    }

    /// <summary>
    /// The same count as <see cref="CountCrossings"/>, with the segment test run only for lines whose
    /// height range comes within a margin of the ray. For a horizontal ray the segment test's
    /// parameter along the line is (y − y3) / (y4 − y3) up to five roundings (a relative error below
    /// 4e-7), so a line that misses the ray's height by more than 1e-4 of the coordinates' size plus
    /// 1e-20 gives a parameter clearly outside [0, 1] and never counts. The caller keeps coordinates
    /// below 1e15 and the ray at least 1e-10 long, so no product of that test overflows or underflows.
    /// </summary>
    private int CountNearbyCrossings(float px, float py, float rayEndX, int padded, float bandLow, float bandHigh, float maxAbsY)
    {
        float margin = FilterRelativeMargin * (MathF.Abs(py) + 2f * maxAbsY) + FilterAbsoluteMargin;
        float top = py + margin, bottom = py - margin;
        if (bandLow > top || bandHigh < bottom) return 0;

        var topV = Vector128.Create(top);
        var bottomV = Vector128.Create(bottom);
        ref float low = ref MemoryMarshal.GetArrayDataReference(_lineLow);
        ref float high = ref MemoryMarshal.GetArrayDataReference(_lineHigh);
        int crossings = 0;
        for (int k = 0; k < padded; k += 4)
        {
            var near = Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref low, (nuint)k), topV)
                       & Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref high, (nuint)k), bottomV);
            uint lanes = near.ExtractMostSignificantBits();
            while (lanes != 0)
            {
                int i = k + BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                if (HasIntersection(px, py, rayEndX, py, _lineAX[i], _lineAY[i], _lineBX[i], _lineBY[i])) crossings++;
            }
        }
        return crossings;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EnsureLineScratch(int padded)
    {
        if (_lineLow.Length >= padded) return;
        _lineAX = new float[padded];
        _lineAY = new float[padded];
        _lineBX = new float[padded];
        _lineBY = new float[padded];
        _lineLow = new float[padded];
        _lineHigh = new float[padded];
        _lineUX = new float[padded];
        _lineUY = new float[padded];
        _lineLength = new float[padded];
    }
}
