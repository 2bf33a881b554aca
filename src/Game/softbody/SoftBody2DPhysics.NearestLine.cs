using System.Runtime.InteropServices;

/// <summary>
/// The nearest-line search for the points found inside: the distance to each line of B is measured
/// to its infinite line, and the first of equally near lines wins.
/// </summary>
public partial class SoftBody2DPhysics
{
    // Per pair: start, unit direction and length of each of B's lines.
    private float[] _lineStartX = [], _lineStartY = [], _lineUX = [], _lineUY = [], _lineLength = [];

    /// <summary>
    /// For each point found inside: B's nearest line, the foot on it, the distance and the parameter.
    /// The lines' scratch values end as the last tested point leaves them, so only that point writes them.
    /// </summary>
    private void SetClosest(SoftBody2DShape shapeA, SoftBody2DShape shapeB, int insideCount, in LineSet set)
    {
        var points = CollectionsMarshal.AsSpan(shapeA.points);
        var lines = CollectionsMarshal.AsSpan(shapeB.lines);
        if (_lineUX.Length < lines.Length)
        {
            _lineUX = new float[lines.Length];
            _lineUY = new float[lines.Length];
            _lineLength = new float[lines.Length];
            _lineStartX = new float[lines.Length];
            _lineStartY = new float[lines.Length];
        }
        // The line ends were loaded for the inside test of this pair, and nothing has moved since.
        for (int k = 0; k < lines.Length; k++)
        {
            int at = set.Start + k;
            _lineStartX[k] = _lineAX[at];
            _lineStartY[k] = _lineAY[at];
            float dx = _lineDX[at], dy = _lineDY[at];
            float len = MathF.Sqrt(dx * dx + dy * dy);
            _lineUX[k] = dx / len;
            _lineUY[k] = dy / len;
            _lineLength[k] = len;
        }
        for (int n = 0; n < insideCount - 1; n++) FindNearest(points[_inside[n]], lines);
        FindNearestKeepingScratch(points[_inside[insideCount - 1]], lines);
    }

    /// <summary>
    /// The nearest line without the lines' scratch values: a root is taken only when the squared
    /// distance is below the best one's, which picks the same line since the square root is monotonic.
    /// </summary>
    private void FindNearest(SoftBody2DPoint point, ReadOnlySpan<SoftBody2DLine> lines)
    {
        float px = point.x, py = point.y;
        float best = float.MaxValue, bestSquared = float.PositiveInfinity;
        int bestLine = -1;
        float bestX = 0f, bestY = 0f, bestH = 0f;
        for (int k = 0; k < lines.Length; k++)
        {
            float ax = _lineStartX[k], ay = _lineStartY[k], ux = _lineUX[k], uy = _lineUY[k];
            float h = ux * (px - ax) + uy * (py - ay);
            float cx = ax + ux * h, cy = ay + uy * h;
            float ex = cx - px, ey = cy - py;
            float squared = ex * ex + ey * ey;
            if (!(squared < bestSquared)) continue;
            float distance = MathF.Sqrt(squared);
            if (!(distance < best)) continue;
            best = distance;
            bestSquared = squared;
            bestLine = k;
            (bestX, bestY, bestH) = (cx, cy, h);
        }
        if (bestLine < 0) return;
        point.closestLine = lines[bestLine];
        point.closestX = bestX;
        point.closestY = bestY;
        point.closestL = best;
        point.closestT = bestH / _lineLength[bestLine];
    }

    private void FindNearestKeepingScratch(SoftBody2DPoint point, ReadOnlySpan<SoftBody2DLine> lines)
    {
        float px = point.x, py = point.y;
        float best = float.MaxValue;
        for (int k = 0; k < lines.Length; k++)
        {
            var line = lines[k];
            float ax = _lineStartX[k], ay = _lineStartY[k], ux = _lineUX[k], uy = _lineUY[k];
            float h = ux * (px - ax) + uy * (py - ay);
            float cx = ax + ux * h, cy = ay + uy * h;
            float ex = cx - px, ey = cy - py;
            line.tmpClosestX = cx;
            line.tmpClosestY = cy;
            line.tmpClosestL = MathF.Sqrt(ex * ex + ey * ey);
            line.tmpClosestT = h / _lineLength[k];
            if (!(line.tmpClosestL < best)) continue;
            point.closestLine = line;
            point.closestX = cx;
            point.closestY = cy;
            point.closestL = line.tmpClosestL;
            point.closestT = line.tmpClosestT;
            best = line.tmpClosestL;
        }
    }
}
