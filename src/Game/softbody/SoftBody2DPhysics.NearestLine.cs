using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

/// <summary>
/// The nearest-line search for the points found inside: the distance to each line of B is measured
/// to its infinite line, and the first of equally near lines wins. The feet and distances are found
/// four lines at a time with the scalar formulas' operations in their order (vector arithmetic and
/// roots round as scalar ones do), then the lines are visited in order for the nearest.
/// </summary>
public partial class SoftBody2DPhysics
{
    // Per pair: unit direction and length of each of B's lines; per point: the foot on each line,
    // its distance and its distance along the line from the start.
    private float[] _lineUX = [], _lineUY = [], _lineLength = [];
    private float[] _footX = [], _footY = [], _footDistance = [], _footAlong = [];

    /// <summary>
    /// For each point found inside: B's nearest line, the foot on it, the distance and the parameter.
    /// The lines' scratch values end as the last tested point leaves them, so only that point writes them.
    /// Notes for each point which of B's lines it took (−1: none, it keeps an earlier one).
    /// </summary>
    private void SetClosest(SoftBody2DShape shapeA, SoftBody2DShape shapeB, int insideCount, in LineSet set)
    {
        var points = CollectionsMarshal.AsSpan(shapeA.points);
        var lines = CollectionsMarshal.AsSpan(shapeB.lines);
        if (_lineUX.Length < set.Padded)
        {
            _lineUX = new float[set.Padded];
            _lineUY = new float[set.Padded];
            _lineLength = new float[set.Padded];
            _footX = new float[set.Padded];
            _footY = new float[set.Padded];
            _footDistance = new float[set.Padded];
            _footAlong = new float[set.Padded];
        }
        // The lines were loaded for the inside test of this pair, and nothing has moved since.
        for (int k = 0; k < set.Padded; k += 4)
        {
            var dx = Vector128.LoadUnsafe(ref _lineDX[0], (nuint)(set.Start + k));
            var dy = Vector128.LoadUnsafe(ref _lineDY[0], (nuint)(set.Start + k));
            var len = Vector128.Sqrt(dx * dx + dy * dy);
            (dx / len).StoreUnsafe(ref _lineUX[0], (nuint)k);
            (dy / len).StoreUnsafe(ref _lineUY[0], (nuint)k);
            len.StoreUnsafe(ref _lineLength[0], (nuint)k);
        }
        for (int n = 0; n < insideCount - 1; n++)
        {
            var point = points[_inside[n]];
            int best = MeasureFeet(point.x, point.y, set);
            _insideLine[n] = best;
            if (best < 0) continue;
            point.closestLine = lines[best];
            point.closestX = _footX[best];
            point.closestY = _footY[best];
            point.closestL = _footDistance[best];
            point.closestT = _footAlong[best] / _lineLength[best];
        }
        var last = points[_inside[insideCount - 1]];
        int nearest = MeasureFeet(last.x, last.y, set);
        _insideLine[insideCount - 1] = nearest;
        for (int k = 0; k < lines.Length; k++)
        {
            var line = lines[k];
            line.tmpClosestX = _footX[k];
            line.tmpClosestY = _footY[k];
            line.tmpClosestL = _footDistance[k];
            line.tmpClosestT = _footAlong[k] / _lineLength[k];
        }
        if (nearest < 0) return;
        last.closestLine = lines[nearest];
        last.closestX = _footX[nearest];
        last.closestY = _footY[nearest];
        last.closestL = _footDistance[nearest];
        last.closestT = lines[nearest].tmpClosestT;
    }

    /// <summary>
    /// The foot of the perpendicular from the point on every line of the pair, with its distance;
    /// returns the first line strictly nearer than any before it and than the largest finite float
    /// (a NaN distance never wins), or −1.
    /// </summary>
    private int MeasureFeet(float px, float py, in LineSet set)
    {
        var x = Vector128.Create(px);
        var y = Vector128.Create(py);
        for (int k = 0; k < set.Padded; k += 4)
        {
            var ax = Vector128.LoadUnsafe(ref _lineAX[0], (nuint)(set.Start + k));
            var ay = Vector128.LoadUnsafe(ref _lineAY[0], (nuint)(set.Start + k));
            var ux = Vector128.LoadUnsafe(ref _lineUX[0], (nuint)k);
            var uy = Vector128.LoadUnsafe(ref _lineUY[0], (nuint)k);
            var h = ux * (x - ax) + uy * (y - ay);
            var cx = ax + ux * h;
            var cy = ay + uy * h;
            var ex = cx - x;
            var ey = cy - y;
            cx.StoreUnsafe(ref _footX[0], (nuint)k);
            cy.StoreUnsafe(ref _footY[0], (nuint)k);
            Vector128.Sqrt(ex * ex + ey * ey).StoreUnsafe(ref _footDistance[0], (nuint)k);
            h.StoreUnsafe(ref _footAlong[0], (nuint)k);
        }
        float bestDistance = float.MaxValue;
        int best = -1;
        for (int k = 0; k < set.Count; k++)
        {
            if (!(_footDistance[k] < bestDistance)) continue;
            bestDistance = _footDistance[k];
            best = k;
        }
        return best;
    }
}
