using System.Runtime.InteropServices;

/// <summary>
/// The collision stage's flat copy of every point's position, taken at its start and kept in step
/// by the position correction, and each line's ends as indices into it, so the inside tests read
/// no point objects.
/// </summary>
public partial class SoftBody2DPhysics
{
    // Per body: where its points start in the flat copy (padded to whole vectors). Per line slot: the flat indices of its ends.
    private int[] _pointStarts = [];
    private float[] _pointX = [], _pointY = [];
    private int[] _lineEndA = [], _lineEndB = [];

    /// <summary>Lays out the flat copy and the line stretches for this step and takes every position.</summary>
    private void PlanBodies(SoftBody2DShape[] all, int count)
    {
        if (_lineSets.Length < count)
        {
            _lineSets = new LineSet[count];
            _linesStale = new bool[count];
            _pointStarts = new int[count];
        }
        int lineTotal = 0, pointTotal = 0;
        for (int i = 0; i < count; i++)
        {
            _lineSets[i].Start = lineTotal;
            _pointStarts[i] = pointTotal;
            lineTotal += Padded(all[i].lines.Count);
            pointTotal += Padded(all[i].points.Count);
        }
        EnsureLineScratch(lineTotal);
        if (_pointX.Length < pointTotal)
        {
            _pointX = new float[pointTotal];
            _pointY = new float[pointTotal];
        }
        for (int i = 0; i < count; i++)
        {
            var shape = all[i];
            var points = CollectionsMarshal.AsSpan(shape.points);
            var lines = CollectionsMarshal.AsSpan(shape.lines);
            int first = _pointStarts[i], slot = _lineSets[i].Start;
            for (int k = 0; k < lines.Length; k++)
            {
                // The outline's lines join point k to the next one; other lines are looked up.
                int a = IndexOf(points, lines[k].pointA, k, shape, k);
                _lineEndA[slot + k] = first + a;
                _lineEndB[slot + k] = first + IndexOf(points, lines[k].pointB, a + 1 == points.Length ? 0 : a + 1, shape, k);
            }
        }
        TakePositions(all, count);
    }

    /// <summary>Copies every point's position into the flat copy and marks every body's lines to be loaded again.</summary>
    private void TakePositions(SoftBody2DShape[] all, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var points = CollectionsMarshal.AsSpan(all[i].points);
            int first = _pointStarts[i];
            for (int p = 0; p < points.Length; p++)
            {
                _pointX[first + p] = points[p].x;
                _pointY[first + p] = points[p].y;
            }
            _linesStale[i] = true;
        }
    }

    private static int IndexOf(ReadOnlySpan<SoftBody2DPoint> points, SoftBody2DPoint point, int guess, SoftBody2DShape shape, int line)
    {
        if (guess < points.Length && ReferenceEquals(points[guess], point)) return guess;
        for (int p = 0; p < points.Length; p++)
            if (ReferenceEquals(points[p], point)) return p;
        throw new InvalidOperationException(
            $"Soft body \"{shape.SceneObject.Name}\": line {line} joins a point that is not one of the body's own points; build lines only through Initialize.");
    }
}
