using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

/// <summary>
/// The inside test by ray parity, which rules the cost of a step. Each body's line starts and
/// directions sit in flat arrays (one stretch per body, padded to whole vectors), worked out from the
/// flat positions when the body is first tested against in a step and again only after a resolve
/// moved its points; the nearest-line search reads the same stretch. A point whose ray clearly
/// passes above or below all of B's lines crosses none; every other point is tested against all of
/// B's lines, four at a time.
/// </summary>
public partial class SoftBody2DPhysics
{
    // Inside these limits a point whose ray misses B's lines' heights by the margin crosses none (see CountInside).
    private const float FilterCoordinateLimit = 1e15f;
    private const float FilterMinRayLength = 1e-10f;
    private const float FilterRelativeMargin = 1e-4f;
    private const float FilterAbsoluteMargin = 1e-20f;

    /// <summary>Where a body's lines sit in the flat arrays, and what the inside test needs to know of them.</summary>
    private struct LineSet
    {
        public int Start, Count, Padded;
        public float RayEndX, BandLow, BandHigh, MaxAbsY;
        public bool CanFilter;
    }

    // Start and direction (end minus start) of every body's lines, padding lines of no length; per
    // body its stretch and whether its points moved since it was loaded; A's points found inside B.
    private float[] _lineAX = [], _lineAY = [], _lineDX = [], _lineDY = [];
    private LineSet[] _lineSets = [];
    private bool[] _linesStale = [];
    private int[] _inside = [], _insideLine = [];

    /// <summary>
    /// Counts for every point of <paramref name="shapeA"/> the lines of <paramref name="shapeB"/> that a
    /// horizontal ray crosses, from the point to 2 beyond B's right box edge, into its <c>tmpHitCount</c>;
    /// odd means inside. Returns how many points are inside.
    /// </summary>
    internal int SetHitCount(SoftBody2DShape shapeA, SoftBody2DShape shapeB)
    {
        _pair[0] = shapeA;
        _pair[1] = shapeB;
        PlanBodies(_pair, 2);
        int inside = CountInside(0, shapeA, LinesOf(_pair, 1), writeCounts: true);
        _pair[0] = _pair[1] = null!;
        return inside;
    }

    // The two bodies of a pair tested on its own.
    private readonly SoftBody2DShape[] _pair = new SoftBody2DShape[2];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Padded(int count) => (count + 3) & ~3;

    /// <summary>Body <paramref name="b"/>'s lines as of now, loaded again only if its points moved since.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref readonly LineSet LinesOf(SoftBody2DShape[] all, int b)
    {
        if (_linesStale[b])
        {
            _lineSets[b] = LoadLines(all[b], _lineSets[b].Start, all[b].lines.Count);
            _linesStale[b] = false;
        }
        return ref _lineSets[b];
    }

    /// <summary>The shape's line starts and directions and their height band, from the flat positions, into the stretch at <paramref name="start"/>.</summary>
    private LineSet LoadLines(SoftBody2DShape shape, int start, int lineCount)
    {
        int padded = Padded(lineCount);
        float rayEndX = shape.maxX + 2f;
        float bandLow = float.MaxValue, bandHigh = -float.MaxValue;
        float maxAbsY = 0f, maxAbsX = MathF.Abs(rayEndX);
        var ax = _lineAX.AsSpan(start, padded);
        var ay = _lineAY.AsSpan(start, padded);
        var dx = _lineDX.AsSpan(start, padded);
        var dy = _lineDY.AsSpan(start, padded);
        for (int k = 0; k < lineCount; k++)
        {
            int a = _lineEndA[start + k], b = _lineEndB[start + k];
            float x1 = _pointX[a], y1 = _pointY[a], x2 = _pointX[b], y2 = _pointY[b];
            ax[k] = x1;
            ay[k] = y1;
            dx[k] = x2 - x1;
            dy[k] = y2 - y1;
            float low = y1 < y2 ? y1 : y2, high = y1 < y2 ? y2 : y1;
            if (low < bandLow) bandLow = low;
            if (high > bandHigh) bandHigh = high;
            maxAbsY = MathF.Max(maxAbsY, MathF.Max(MathF.Abs(y1), MathF.Abs(y2)));
            maxAbsX = MathF.Max(maxAbsX, MathF.Max(MathF.Abs(x1), MathF.Abs(x2)));
        }
        for (int k = lineCount; k < padded; k++) ax[k] = ay[k] = dx[k] = dy[k] = 0f;
        return new LineSet
        {
            Start = start,
            Count = lineCount,
            Padded = padded,
            RayEndX = rayEndX,
            BandLow = bandLow,
            BandHigh = bandHigh,
            MaxAbsY = maxAbsY,
            // NaN fails the comparison, so a body with NaN coordinates takes the full test.
            CanFilter = MathF.Max(maxAbsX, maxAbsY) <= FilterCoordinateLimit,
        };
    }

    /// <summary>
    /// The crossing counts of A's points against the loaded lines, into <c>tmpHitCount</c> when
    /// <paramref name="writeCounts"/> (only a body's last pair leaves its counts); returns how many are
    /// inside. For a horizontal ray the segment test's parameter along a line is
    /// (y − y3) / (y4 − y3) up to five roundings (a relative error below 4e-7), so a ray that misses
    /// the height band of all lines by more than 1e-4 of the coordinates' size plus 1e-20 gives every
    /// line a parameter clearly outside [0, 1] and crosses none. The skip is taken only for
    /// coordinates below 1e15 and rays at least 1e-10 long, where no product of that test overflows
    /// or underflows.
    /// </summary>
    private int CountInside(int a, SoftBody2DShape shapeA, in LineSet set, bool writeCounts)
    {
        var points = CollectionsMarshal.AsSpan(shapeA.points);
        if (_inside.Length < points.Length)
        {
            _inside = new int[points.Length];
            _insideLine = new int[points.Length];
        }
        int first = _pointStarts[a];
        var rayEndX = Vector128.Create(set.RayEndX);
        var bandLow = Vector128.Create(set.BandLow);
        var bandHigh = Vector128.Create(set.BandHigh);
        var marginBase = Vector128.Create(FilterRelativeMargin * 2f * set.MaxAbsY + FilterAbsoluteMargin);
        var relative = Vector128.Create(FilterRelativeMargin);
        var limit = Vector128.Create(FilterCoordinateLimit);
        var minRay = Vector128.Create(FilterMinRayLength);
        // With lines beyond the limits no point may skip: all lanes take the full test.
        var canFilter = set.CanFilter ? Vector128<float>.AllBitsSet : Vector128<float>.Zero;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_pointX);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_pointY);
        int inside = 0;
        // Four points at a time (the stretches are padded) decide which must take the test.
        for (int p = 0; p < points.Length; p += 4)
        {
            var x = Vector128.LoadUnsafe(ref xs, (nuint)(first + p));
            var y = Vector128.LoadUnsafe(ref ys, (nuint)(first + p));
            var absY = Vector128.Abs(y);
            var margin = relative * absY + marginBase;
            var skip = canFilter
                       & Vector128.LessThanOrEqual(Vector128.Abs(x), limit) & Vector128.LessThanOrEqual(absY, limit)
                       & Vector128.GreaterThanOrEqual(Vector128.Abs(rayEndX - x), minRay)
                       & (Vector128.GreaterThan(bandLow, y + margin) | Vector128.LessThan(bandHigh, y - margin));
            int lanes = Math.Min(4, points.Length - p);
            uint test = ~skip.ExtractMostSignificantBits() & ((1u << lanes) - 1);
            if (writeCounts)
                for (int l = 0; l < lanes; l++) points[p + l].tmpHitCount = 0;
            while (test != 0)
            {
                int q = p + BitOperations.TrailingZeroCount(test);
                test &= test - 1;
                int crossings = CountCrossings(Unsafe.Add(ref xs, first + q), Unsafe.Add(ref ys, first + q), set);
                if (writeCounts) points[q].tmpHitCount = crossings;
                if ((crossings & 1) != 0) _inside[inside++] = q;
            }
        }
        return inside;
    }

    /// <summary>
    /// The segment test of <see cref="HasIntersection"/> against four lines at a time: the same
    /// operations in the same order on each lane (vector arithmetic rounds as scalar arithmetic
    /// does), so every lane decides as the scalar test would. Padding lines have no length and so
    /// a zero or NaN determinant, which never counts.
    /// </summary>
    private int CountCrossings(float px, float py, in LineSet set)
    {
        var x1 = Vector128.Create(px);
        var y1 = Vector128.Create(py);
        var rayX = Vector128.Create(set.RayEndX - px);
        var rayY = Vector128.Create(py - py);
        var zero = Vector128<float>.Zero;
        var one = Vector128<float>.One;
        ref float ax = ref MemoryMarshal.GetArrayDataReference(_lineAX);
        ref float ay = ref MemoryMarshal.GetArrayDataReference(_lineAY);
        ref float dx = ref MemoryMarshal.GetArrayDataReference(_lineDX);
        ref float dy = ref MemoryMarshal.GetArrayDataReference(_lineDY);
        int crossings = 0;
        for (int k = set.Start, end = set.Start + set.Padded; k < end; k += 4)
        {
            var x3 = Vector128.LoadUnsafe(ref ax, (nuint)k);
            var y3 = Vector128.LoadUnsafe(ref ay, (nuint)k);
            var d34x = Vector128.LoadUnsafe(ref dx, (nuint)k);
            var d34y = Vector128.LoadUnsafe(ref dy, (nuint)k);
            var den = rayX * d34y - rayY * d34x;
            var toX = x3 - x1;
            var toY = y3 - y1;
            var ua = (toX * d34y - toY * d34x) / den;
            var ub = (rayY * toX - rayX * toY) / den;
            var hit = ~Vector128.Equals(den, zero)
                      & Vector128.GreaterThanOrEqual(ua, zero) & Vector128.LessThanOrEqual(ua, one)
                      & Vector128.GreaterThanOrEqual(ub, zero) & Vector128.LessThanOrEqual(ub, one);
            crossings += BitOperations.PopCount(hit.ExtractMostSignificantBits());
        }
        return crossings;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EnsureLineScratch(int padded)
    {
        if (_lineAX.Length >= padded) return;
        _lineAX = new float[padded];
        _lineAY = new float[padded];
        _lineDX = new float[padded];
        _lineDY = new float[padded];
        _lineEndA = new int[padded];
        _lineEndB = new int[padded];
    }
}
