using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The collision stage: for every ordered pair of active bodies whose boxes overlap (found by the
/// sweep of the broad phase, in index order), each point of
/// body A is tested for being inside body B (<see cref="SetHitCount"/>), given B's nearest line
/// (<see cref="SetClosest"/>), pushed out (<see cref="ResolveCollision"/>) and given an impulse
/// against that line (<see cref="ResolveVelocity"/>).
/// </summary>
public partial class SoftBody2DPhysics
{
    /// <summary>Impulse factor of a point against an edge; fixed (the points' restitution is not used).</summary>
    private const float ImpulseFactor = 1.5f;

    /// <summary>Below this the direction to the nearest line is treated as zero.</summary>
    private const float MinDirectionLength = 1e-5f;

    // Bounding boxes as of the last clear (the step does not update them), read once per step.
    private float[] _boxMinX = [], _boxMinY = [], _boxMaxX = [], _boxMaxY = [];

    private void ResolveCollisions(SoftBody2DShape[] all, bool[] active)
    {
        int count = all.Length;
        if (_boxMinX.Length < count)
        {
            _boxMinX = new float[count];
            _boxMinY = new float[count];
            _boxMaxX = new float[count];
            _boxMaxY = new float[count];
        }
        for (int i = 0; i < count; i++)
        {
            var s = all[i];
            (_boxMinX[i], _boxMinY[i], _boxMaxX[i], _boxMaxY[i]) = (s.minX, s.minY, s.maxX, s.maxY);
        }

        BuildSweep(count, active);
        PlanBodies(all, count);
        int nextWide = 0;
        for (int i = 0; i < count; i++)
        {
            if (!active[i]) continue;
            bool isWide = nextWide < _wideCount && _wide[nextWide] == i;
            if (isWide) nextWide++;
            int candidates = FindCandidates(i, count, active, isWide);
            for (int c = 0; c < candidates; c++)
            {
                var a = all[i];
                int j = _candidates[c];
                var b = all[j];
                ref readonly var lines = ref LinesOf(all, j);
                int inside = CountInside(i, a, lines, writeCounts: c == candidates - 1);
                // The later stages act only on points found inside.
                if (inside == 0) continue;
                SetClosest(a, b, inside, lines);
                bool kept = ResolveCollision(a, i, j, inside);
                ResolveVelocity(a, inside);
                // The resolve moved points of both bodies, so their lines are worked out again when next needed;
                // a push along a line kept from an earlier pair moved a third body, so every position is taken again.
                _linesStale[i] = _linesStale[j] = true;
                if (!kept) TakePositions(all, count);
            }
        }
    }

    /// <summary>Boxes that only touch count as overlapping. The boxes are those of the last clear.</summary>
    internal static bool HasAABBHit(SoftBody2DShape shapeA, SoftBody2DShape shapeB)
        => !(shapeB.minX > shapeA.maxX || shapeB.maxX < shapeA.minX || shapeB.minY > shapeA.maxY || shapeB.maxY < shapeA.minY);

    /// <summary>
    /// Whether the segment (x1,y1)–(x2,y2) meets the segment (x3,y3)–(x4,y4), ends included.
    /// Parallel and collinear segments never meet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool HasIntersection(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4)
    {
        float den = (x2 - x1) * (y4 - y3) - (y2 - y1) * (x4 - x3);
        if (den == 0f) return false;
        float ua = ((x3 - x1) * (y4 - y3) - (y3 - y1) * (x4 - x3)) / den;
        float ub = ((y2 - y1) * (x3 - x1) - (x2 - x1) * (y3 - y1)) / den;
        return ua >= 0f && ua <= 1f && ub >= 0f && ub <= 1f;
    }

    /// <summary>
    /// Position correction: the point moves half its depth toward the nearest line, the line's ends move
    /// the other way, shared by the lever rule (each end at most half the depth).
    /// </summary>
    /// <returns>Whether the flat positions kept up: false when a point pushed a line it kept from an earlier pair.</returns>
    private bool ResolveCollision(SoftBody2DShape shape, int a, int b, int insideCount)
    {
        var points = CollectionsMarshal.AsSpan(shape.points);
        bool kept = true;
        int first = _pointStarts[a], slots = _lineSets[b].Start;
        for (int n = 0; n < insideCount; n++)
        {
            var point = points[_inside[n]];
            point.hitCount++;
            // Only a body whose lines all lost their length leaves no nearest line to push against.
            var line = point.closestLine;
            if (line is null) continue;
            Direction(point, out float nx, out float ny);
            float depth = point.closestL, t = point.closestT;
            if (point.physics)
            {
                point.x += nx * depth * 0.5f;
                point.y += ny * depth * 0.5f;
                _pointX[first + _inside[n]] = point.x;
                _pointY[first + _inside[n]] = point.y;
            }
            var endA = line.pointA;
            var endB = line.pointB;
            int lineIndex = _insideLine[n];
            kept &= lineIndex >= 0;
            if (endA.physics)
            {
                float wA = 0.5f * Math.Clamp(1f - t, 0f, 1f);
                endA.x -= nx * depth * wA;
                endA.y -= ny * depth * wA;
                if (lineIndex >= 0) (_pointX[_lineEndA[slots + lineIndex]], _pointY[_lineEndA[slots + lineIndex]]) = (endA.x, endA.y);
            }
            if (endB.physics)
            {
                float wB = 0.5f * Math.Clamp(t, 0f, 1f);
                endB.x -= nx * depth * wB;
                endB.y -= ny * depth * wB;
                if (lineIndex >= 0) (_pointX[_lineEndB[slots + lineIndex]], _pointY[_lineEndB[slots + lineIndex]]) = (endB.x, endB.y);
            }
        }
        return kept;
    }

    /// <summary>
    /// Impulse between the point and the line's ends (treated as one mass of their mean), with the
    /// fixed factor 1.5; <c>vr</c> adds a share of the other side's velocity, <c>collisionD</c> damps.
    /// Appends the line to the point's contact record.
    /// </summary>
    private void ResolveVelocity(SoftBody2DShape shape, int insideCount)
    {
        var points = CollectionsMarshal.AsSpan(shape.points);
        for (int n = 0; n < insideCount; n++)
        {
            var point = points[_inside[n]];
            var line = point.closestLine;
            if (line is null) continue;
            point.collisions.Add(line);
            Direction(point, out float nx, out float ny);
            float vx = point.vx, vy = point.vy;
            var a = line.pointA;
            var b = line.pointB;
            float edgeVx = (a.vx + b.vx) * 0.5f, edgeVy = (a.vy + b.vy) * 0.5f;
            float edgeM = (a.m + b.m) * 0.5f;
            float j = ((edgeVx - vx) * nx + (edgeVy - vy) * ny) * ImpulseFactor / (1f / point.m + 1f / edgeM);
            float jx = nx * j, jy = ny * j;
            if (point.physics)
            {
                point.vx = (vx + jx / point.m + edgeVx * point.vr) * (1f - point.collisionD);
                point.vy = (vy + jy / point.m + edgeVy * point.vr) * (1f - point.collisionD);
            }
            if (a.physics)
            {
                a.vx = (a.vx - jx / edgeM + vx * a.vr) * (1f - a.collisionD);
                a.vy = (a.vy - jy / edgeM + vy * a.vr) * (1f - a.collisionD);
            }
            if (b.physics)
            {
                b.vx = (b.vx - jx / edgeM + vx * b.vr) * (1f - b.collisionD);
                b.vy = (b.vy - jy / edgeM + vy * b.vr) * (1f - b.collisionD);
            }
        }
    }

    /// <summary>Unit vector from the point to its nearest point on the line; zero when they are closer than 1e-5.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Direction(SoftBody2DPoint point, out float nx, out float ny)
    {
        nx = point.closestX - point.x;
        ny = point.closestY - point.y;
        float len = MathF.Sqrt(nx * nx + ny * ny);
        if (len > MinDirectionLength)
        {
            nx /= len;
            ny /= len;
        }
        else
        {
            nx = ny = 0f;
        }
    }
}
