using System.Runtime.CompilerServices;

/// <summary>
/// The pair search of the collision stage: instead of testing every ordered pair's boxes, each
/// body looks only at the bodies whose left box edges fall within reach of its own box along x
/// (a sweep over the bodies sorted by left edge), plus the few much wider ones (floors, walls),
/// which it always tests. The boxes are those of the last clear and hold for the whole step, and
/// the candidates are tested and taken in index order as before, so the result is bit for bit the
/// one of the full search.
/// </summary>
public partial class SoftBody2DPhysics
{
    /// <summary>A body wider than this many times the mean width is searched for by every body.</summary>
    private const float WideFactor = 2f;

    // Per step: the narrow bodies' indices sorted by left edge and those edges; the wide bodies; the sweep reach.
    private int[] _sweepOrder = [];
    private float[] _sweepMinX = [];
    private int[] _wide = [];
    private int _narrowCount, _wideCount;
    private float _reach;

    // Per body: its candidates, in index order.
    private int[] _candidates = [];

    /// <summary>Sorts the active bodies for the sweep; the boxes must already be in the box arrays.</summary>
    private void BuildSweep(int count, bool[] active)
    {
        if (_sweepOrder.Length < count)
        {
            _sweepOrder = new int[count];
            _sweepMinX = new float[count];
            _wide = new int[count];
            _candidates = new int[count];
        }
        float sum = 0f;
        int finite = 0;
        for (int i = 0; i < count; i++)
        {
            float width = _boxMaxX[i] - _boxMinX[i];
            if (!active[i] || !float.IsFinite(width)) continue;
            sum += width;
            finite++;
        }
        float limit = finite > 0 ? WideFactor * sum / finite : 0f;
        _narrowCount = _wideCount = 0;
        for (int i = 0; i < count; i++)
        {
            if (!active[i]) continue;
            // NaN and infinite widths fail the comparison: such a body is searched for by everyone, like a wide one.
            if (_boxMaxX[i] - _boxMinX[i] <= limit && float.IsFinite(_boxMinX[i]))
            {
                _sweepOrder[_narrowCount] = i;
                _sweepMinX[_narrowCount] = _boxMinX[i];
                _narrowCount++;
            }
            else
            {
                _wide[_wideCount++] = i;
            }
        }
        Array.Sort(_sweepMinX, _sweepOrder, 0, _narrowCount);
        // A little over the widest narrow body, so a rounded width never leaves a touching box out.
        _reach = limit * 1.01f + 1e-6f;
    }

    /// <summary>
    /// Fills the candidates of body <paramref name="i"/> (active, box overlapping, not itself), in
    /// index order, and returns their count.
    /// </summary>
    private int FindCandidates(int i, int count, bool[] active, bool isWide)
    {
        float minX = _boxMinX[i], minY = _boxMinY[i], maxX = _boxMaxX[i], maxY = _boxMaxY[i];
        int found = 0;
        if (isWide || !float.IsFinite(minX - _reach))
        {
            for (int j = 0; j < count; j++)
                if (j != i && active[j] && Overlaps(j, minX, minY, maxX, maxY)) _candidates[found++] = j;
            return found;
        }
        for (int k = LowerBound(minX - _reach); k < _narrowCount && !(_sweepMinX[k] > maxX); k++)
        {
            int j = _sweepOrder[k];
            if (j != i && Overlaps(j, minX, minY, maxX, maxY)) _candidates[found++] = j;
        }
        for (int w = 0; w < _wideCount; w++)
        {
            int j = _wide[w];
            if (j != i && Overlaps(j, minX, minY, maxX, maxY)) _candidates[found++] = j;
        }
        Array.Sort(_candidates, 0, found);
        return found;
    }

    /// <summary>The box test of the full search, NaN included (a NaN edge never rules a pair out).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Overlaps(int j, float minX, float minY, float maxX, float maxY)
        => !(_boxMinX[j] > maxX || _boxMaxX[j] < minX || _boxMinY[j] > maxY || _boxMaxY[j] < minY);

    /// <summary>The first sweep place whose left edge is at least <paramref name="x"/>.</summary>
    private int LowerBound(float x)
    {
        int lo = 0, hi = _narrowCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_sweepMinX[mid] < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
