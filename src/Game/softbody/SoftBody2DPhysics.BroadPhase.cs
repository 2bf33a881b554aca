using System.Runtime.CompilerServices;

/// <summary>
/// The pair search of the collision stage: instead of testing every ordered pair's boxes, each
/// body looks only at the bodies whose lower left box corners fall within reach of its own box:
/// the bodies are sorted into rows by the bottom edge and, within a row, by the left edge, and a
/// body searches the two or three rows and the stretch of each that can hold an overlapping box.
/// The few much wider or taller ones (floors, walls) are tested by every body. The boxes are those
/// of the last clear and hold for the whole step, and the candidates are tested and taken in index
/// order as before, so the result is bit for bit the one of the full search.
/// </summary>
public partial class SoftBody2DPhysics
{
    /// <summary>A body wider or taller than this many times the mean is searched for by every body.</summary>
    private const float WideFactor = 2f;

    // Per step: the narrow bodies' keys (row, then left edge) sorted, with their indices; the wide
    // bodies; the reach along each axis (a little over the largest narrow box); the rows' origin.
    private long[] _sweepKeys = [];
    private int[] _sweepOrder = [];
    private int[] _wide = [];
    private int _narrowCount, _wideCount;
    private double _reachX, _reachY, _rowsOriginY;

    // Per body: its candidates, in index order.
    private int[] _candidates = [];

    /// <summary>Sorts the active bodies into rows; the boxes must already be in the box arrays.</summary>
    private void BuildSweep(int count, bool[] active)
    {
        if (_sweepOrder.Length < count)
        {
            _sweepKeys = new long[count];
            _sweepOrder = new int[count];
            _wide = new int[count];
            _candidates = new int[count];
        }
        double sumWidth = 0, sumHeight = 0;
        int finite = 0;
        for (int i = 0; i < count; i++)
        {
            float width = _boxMaxX[i] - _boxMinX[i], height = _boxMaxY[i] - _boxMinY[i];
            if (!active[i] || !float.IsFinite(width) || !float.IsFinite(height)) continue;
            sumWidth += width;
            sumHeight += height;
            finite++;
        }
        double limitX = finite > 0 ? WideFactor * sumWidth / finite : 0, limitY = finite > 0 ? WideFactor * sumHeight / finite : 0;
        double widest = 0, tallest = 0, originY = double.PositiveInfinity;
        _narrowCount = _wideCount = 0;
        for (int i = 0; i < count; i++)
        {
            if (!active[i]) continue;
            float width = _boxMaxX[i] - _boxMinX[i], height = _boxMaxY[i] - _boxMinY[i];
            // NaN and infinite boxes fail the comparison: such a body is searched for by everyone, like a wide one.
            if (width <= limitX && height <= limitY && float.IsFinite(_boxMinX[i]) && float.IsFinite(_boxMinY[i]))
            {
                _sweepOrder[_narrowCount++] = i;
                widest = Math.Max(widest, width);
                tallest = Math.Max(tallest, height);
                originY = Math.Min(originY, _boxMinY[i]);
            }
            else
            {
                _wide[_wideCount++] = i;
            }
        }
        // A little over the largest narrow box, so a rounded size never leaves a touching box out.
        _reachX = widest * 1.01 + 1e-6;
        _reachY = tallest * 1.01 + 1e-6;
        _rowsOriginY = originY;
        for (int k = 0; k < _narrowCount; k++)
        {
            int i = _sweepOrder[k];
            _sweepKeys[k] = Key(Row(_boxMinY[i]), _boxMinX[i]);
        }
        Array.Sort(_sweepKeys, _sweepOrder, 0, _narrowCount);
    }

    /// <summary>
    /// Fills the candidates of body <paramref name="i"/> (active, box overlapping, not itself), in
    /// index order, and returns their count.
    /// </summary>
    private int FindCandidates(int i, int count, bool[] active, bool isWide)
    {
        float minX = _boxMinX[i], minY = _boxMinY[i], maxX = _boxMaxX[i], maxY = _boxMaxY[i];
        int found = 0;
        if (isWide)
        {
            for (int j = 0; j < count; j++)
                if (j != i && active[j] && Overlaps(j, minX, minY, maxX, maxY)) _candidates[found++] = j;
            return found;
        }
        // A narrow box that overlaps this one has its lower left corner within reach below and left of it.
        float lowX = MathF.BitDecrement((float)(minX - _reachX));
        for (int row = Row(minY - _reachY), lastRow = Row(maxY); row <= lastRow; row++)
        {
            long last = Key(row, maxX);
            for (int k = LowerBound(Key(row, lowX)); k < _narrowCount && _sweepKeys[k] <= last; k++)
            {
                int j = _sweepOrder[k];
                if (j != i && Overlaps(j, minX, minY, maxX, maxY)) _candidates[found++] = j;
            }
        }
        for (int w = 0; w < _wideCount; w++)
        {
            int j = _wide[w];
            if (j != i && Overlaps(j, minX, minY, maxX, maxY)) _candidates[found++] = j;
        }
        Array.Sort(_candidates, 0, found);
        return found;
    }

    /// <summary>The row of a bottom edge: rows are one reach high; monotonic, so order along y is kept.</summary>
    private int Row(double y) => (int)Math.Clamp(Math.Floor((y - _rowsOriginY) / _reachY), 0, int.MaxValue);

    /// <summary>Sorts by row, then by left edge (the float's bits made to sort as the float does; −0 as +0).</summary>
    private static long Key(int row, float x)
    {
        uint bits = BitConverter.SingleToUInt32Bits(x + 0f);
        uint sortable = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ((long)row << 32) | sortable;
    }

    /// <summary>The box test of the full search, NaN included (a NaN edge never rules a pair out).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Overlaps(int j, float minX, float minY, float maxX, float maxY)
        => !(_boxMinX[j] > maxX || _boxMaxX[j] < minX || _boxMinY[j] > maxY || _boxMaxY[j] < minY);

    /// <summary>The first sweep place whose key is at least <paramref name="key"/>.</summary>
    private int LowerBound(long key)
    {
        int lo = 0, hi = _narrowCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_sweepKeys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
