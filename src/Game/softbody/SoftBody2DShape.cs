/// <summary>
/// One soft body: a closed polygon of point masses in the world's x-y plane whose lines are springs,
/// with optional extra springs and a pull of every point toward its place in the turned and moved
/// rest shape. The rest shape is authored as raw data in the component's local coordinates;
/// <see cref="Initialize"/> builds the simulated body from it, <see cref="Clear"/> prepares it for
/// each step of <see cref="SoftBody2DPhysics"/>.
/// </summary>
public class SoftBody2DShape : Behaviour
{
    private const float RadiansPerDegree = 0.017453292f;
    private const float DegreesPerRadian = 57.29578f;

    public bool physics = true;
    public bool gravity = true;

    /// <summary>Master switch of shape matching; a raw point's own flag counts only while this is on.</summary>
    public bool shapeSpring = true;

    /// <summary>Recompute the shape targets at every <see cref="Clear"/>; off, they stay where they were last put.</summary>
    public bool shapeMove = true;

    /// <summary>Below 0: the mass of each point (its absolute value); above 0: the body's total mass, shared by the raw points.</summary>
    public float mass = -1f;

    /// <summary>Fraction of velocity removed at each <see cref="Clear"/> (0..1).</summary>
    public float dragBefore;

    /// <summary>Fraction of velocity removed in the step after the forces (0..1).</summary>
    public float dragAfter;

    /// <summary>Share of the other side's velocity that a collision adds.</summary>
    public float vRate;

    /// <summary>Fraction of velocity removed from every point that took part in a collision.</summary>
    public float collisionD = 0.1f;

    /// <summary>Edge and extra spring stiffness (acceleration per metre of stretch) and damping.</summary>
    public float springK = 1000f;
    public float springD = 0.1f;

    /// <summary>Shape-matching stiffness (acceleration per metre off target) and damping.</summary>
    public float shapeK = 1000f;
    public float shapeD = 0.1f;

    /// <summary>Mean rotation from the rest shape in degrees, counter-clockwise positive; recomputed at every <see cref="Clear"/>.</summary>
    [NonSerialized] public float shapeAngle;

    public List<RawPoint> rawPoints = new();
    public List<RawLine> rawLines = new();
    public List<RawSpring> rawSprings = new();

    /// <summary>Authored flag kept with the template; the simulation does not read it.</summary>
    public bool forceSelected;

    /// <summary>Optional mesh that follows the body (drawn by <see cref="Draw"/>).</summary>
    public SoftBody2DMesh? mesh;

    // The simulated body is rebuilt from the raw data by Initialize, so it is never stored.
    [NonSerialized] public List<SoftBody2DPoint> points = new();
    [NonSerialized] public List<SoftBody2DLine> lines = new();
    [NonSerialized] public List<SoftBody2DSpring> springs = new();

    /// <summary>Centre (mean of the points) and its velocity.</summary>
    [NonSerialized] public float cx, cy;
    [NonSerialized] public float vx, vy;

    /// <summary>Not used by the simulation.</summary>
    [NonSerialized] public float originalX, originalY;

    /// <summary>Rest centre (mean of the rest positions).</summary>
    [NonSerialized] public float rawCX, rawCY;

    /// <summary>Bounding box of the points, as of the last <see cref="Clear"/>.</summary>
    [NonSerialized] public float minX, minY, maxX, maxY;

    /// <summary>The debug view highlights a selected body.</summary>
    public bool selected;

    /// <summary>
    /// Builds points, lines and springs from the raw data (all simulated state is replaced, velocities
    /// are lost), then calls <see cref="Clear"/>. The raw points are placed by the shape's current
    /// local-to-world transform; moving the transform later does not move the body.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// The raw data cannot make a body: no raw points, a non-finite point, a mass of 0, a raw index
    /// outside the raw points, or a line of length 0. The body is left as it was.
    /// </exception>
    public void Initialize()
    {
        Validate();
        var world = Transform.LocalToWorldMatrix;
        int n = rawPoints.Count;

        var newPoints = new List<SoftBody2DPoint>(n);
        float sumX = 0f, sumY = 0f;
        for (int i = 0; i < n; i++)
        {
            var raw = rawPoints[i];
            var p = Vector3.Transform(new Vector3(raw.x, raw.y, 0f), world);
            var point = new SoftBody2DPoint
            {
                x = p.X,
                y = p.Y,
                rawX = p.X,
                rawY = p.Y,
                shapeX = p.X,
                shapeY = p.Y,
                shapeSpring = raw.shapeSpring && shapeSpring,
                m = PointMass(),
                physics = physics,
                gravity = gravity,
            };
            sumX += point.x;
            sumY += point.y;
            newPoints.Add(point);
        }

        var newLines = new List<SoftBody2DLine>(n + rawLines.Count);
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            if (!IsOutlineEdgeRemoved(i, j)) newLines.Add(new SoftBody2DLine(newPoints[i], newPoints[j]));
        }
        int outlineCount = newLines.Count;
        for (int i = 0; i < rawLines.Count; i++)
        {
            var raw = rawLines[i];
            if (!raw.remove) newLines.Add(new SoftBody2DLine(newPoints[raw.indexA], newPoints[raw.indexB]));
        }
        CheckLineLengths(newLines, n == 1 ? outlineCount : 0);

        var newSprings = new List<SoftBody2DSpring>(newLines.Count + rawSprings.Count);
        for (int i = 0; i < newLines.Count; i++)
            newSprings.Add(MakeSpring(newLines[i].pointA, newLines[i].pointB));
        for (int i = 0; i < rawSprings.Count; i++)
            newSprings.Add(MakeSpring(newPoints[rawSprings[i].indexA], newPoints[rawSprings[i].indexB]));

        points = newPoints;
        lines = newLines;
        springs = newSprings;
        rawCX = sumX / n;
        rawCY = sumY / n;
        cx = cy = vx = vy = 0f;
        Clear();
    }

    /// <summary>
    /// Prepares the body for one step: zeroes forces and hit counts, copies the settings to the points,
    /// moves the contact record to the previous one, applies <see cref="dragBefore"/>, recomputes the
    /// centre and its velocity, the mean rotation and shape targets (when <see cref="shapeMove"/>),
    /// the bounding box and the normals.
    /// </summary>
    public void Clear()
    {
        float dt = SoftBody2DPhysics.deltaTime;
        float previousCx = cx, previousCy = cy;
        shapeAngle = cx = cy = vx = vy = 0f;
        float pointMass = PointMass();
        float keep = 1f - dragBefore;

        var pts = points;
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            p.fx = p.fy = 0f;
            p.hitCount = p.tmpHitCount = 0;
            p.physics = physics;
            p.gravity = gravity;
            p.vr = vRate;
            p.collisionD = collisionD;
            p.prevCollisions.Clear();
            for (int k = 0; k < p.collisions.Count; k++) p.prevCollisions.Add(p.collisions[k]);
            p.collisions.Clear();
            cx += p.x;
            cy += p.y;
            p.m = pointMass;
            if (p.physics)
            {
                p.vx *= keep;
                p.vy *= keep;
            }
        }

        if (n == 0)
        {
            // Only a shape that was never initialised has no points; keep its centre at the origin.
            UpdateAABB();
            return;
        }

        cx /= n;
        cy /= n;
        vx = (cx - previousCx) / dt;
        vy = (cy - previousCy) / dt;

        if (shapeMove)
        {
            shapeAngle = MeanTurnDegrees();
            PlaceTargets(cx, cy, shapeAngle);
        }

        var lns = lines;
        for (int i = 0; i < lns.Count; i++)
        {
            var l = lns[i];
            l.tmpClosestX = l.tmpClosestY = l.tmpClosestL = 0f;
        }

        UpdateAABB();
        UpdateNormal();
    }

    /// <summary>
    /// The mean of the points' signed turns about the centre from their rest offsets, counter-clockwise
    /// positive. Each turn is read on the half-turn around the first point's, so a body turned near half
    /// a turn, whose points read just under +180 and just over -180, is not averaged to no turn at all.
    /// </summary>
    private float MeanTurnDegrees()
    {
        var pts = points;
        float sum = 0f;
        bool hasReference = false;
        float reference = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            float tx = p.x - cx, ty = p.y - cy;
            float rx = p.rawX - rawCX, ry = p.rawY - rawCY;
            float len = MathF.Sqrt((tx * tx + ty * ty) * (rx * rx + ry * ry));
            if (len < 1e-15f) continue; // a point on the centre turns by 0
            float angle = MathF.Acos(Math.Clamp((tx * rx + ty * ry) / len, -1f, 1f)) * DegreesPerRadian;
            float turn = tx * ry - ty * rx >= 0f ? -angle : angle;
            if (!hasReference)
            {
                hasReference = true;
                reference = turn;
            }
            else if (turn - reference > 180f) turn -= 360f;
            else if (turn - reference < -180f) turn += 360f;
            sum += turn;
        }
        return sum / pts.Count;
    }

    /// <summary>Draws the bound mesh, if any (the driver's debug view calls this during play).</summary>
    public void Draw() => mesh?.Draw();

    /// <summary>Recomputes the bounding box from the points; with no points it stays inverted.</summary>
    public void UpdateAABB()
    {
        minX = minY = float.MaxValue;
        maxX = maxY = -float.MaxValue;
        var pts = points;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            if (p.x < minX) minX = p.x;
            if (p.y < minY) minY = p.y;
            if (p.x > maxX) maxX = p.x;
            if (p.y > maxY) maxY = p.y;
        }
    }

    /// <summary>
    /// Recomputes the vertex normals (sum of the unit vectors from both outline neighbours) and the
    /// line normals (unit left-hand perpendicular of A→B). For inspection only; the step does not use them.
    /// </summary>
    public void UpdateNormal()
    {
        var pts = points;
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var prev = pts[i == 0 ? n - 1 : i - 1];
            var next = pts[i == n - 1 ? 0 : i + 1];
            float d1x = p.x - prev.x, d1y = p.y - prev.y;
            float d2x = p.x - next.x, d2y = p.y - next.y;
            float l1 = MathF.Sqrt(d1x * d1x + d1y * d1y);
            float l2 = MathF.Sqrt(d2x * d2x + d2y * d2y);
            p.normalX = d1x / l1 + d2x / l2;
            p.normalY = d1y / l1 + d2y / l2;
        }
        var lns = lines;
        for (int i = 0; i < lns.Count; i++)
        {
            var l = lns[i];
            float dx = l.pointB.x - l.pointA.x, dy = l.pointB.y - l.pointA.y;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            l.normalX = -dy / len;
            l.normalY = dx / len;
        }
    }

    /// <summary>
    /// Sets every point's shape target to its rest offset from the rest centre, turned by
    /// <paramref name="angleDegrees"/> (counter-clockwise) and moved to (<paramref name="centerX"/>, <paramref name="centerY"/>).
    /// </summary>
    public void PlaceTargets(float centerX, float centerY, float angleDegrees)
    {
        float radians = angleDegrees * RadiansPerDegree;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var pts = points;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            float rx = p.rawX - rawCX, ry = p.rawY - rawCY;
            p.shapeX = rx * cos - ry * sin + centerX;
            p.shapeY = rx * sin + ry * cos + centerY;
        }
    }

    private float PointMass() => mass < 0f ? -mass : mass / rawPoints.Count;

    private static SoftBody2DSpring MakeSpring(SoftBody2DPoint a, SoftBody2DPoint b)
    {
        float dx = b.x - a.x, dy = b.y - a.y;
        return new SoftBody2DSpring(a, b, MathF.Sqrt(dx * dx + dy * dy));
    }

    private bool IsOutlineEdgeRemoved(int i, int j)
    {
        for (int k = 0; k < rawLines.Count; k++)
        {
            var raw = rawLines[k];
            if (raw.remove && raw.indexA == i && raw.indexB == j) return true;
        }
        return false;
    }

    private void Validate()
    {
        int n = rawPoints.Count;
        if (n == 0)
            throw Invalid("has no raw points; add the outline's points (clockwise) to rawPoints");
        if (mass == 0f || !float.IsFinite(mass))
            throw Invalid($"has mass {mass}; use a negative value for the mass of each point or a positive one for the whole body");
        for (int i = 0; i < n; i++)
        {
            var raw = rawPoints[i] ?? throw Invalid($"has no raw point at {i}");
            if (!float.IsFinite(raw.x) || !float.IsFinite(raw.y))
                throw Invalid($"raw point {i} is at ({raw.x}, {raw.y}); give it finite coordinates");
        }
        for (int i = 0; i < rawLines.Count; i++)
        {
            var raw = rawLines[i] ?? throw Invalid($"has no raw line at {i}");
            CheckIndex("raw line", i, raw.indexA, n);
            CheckIndex("raw line", i, raw.indexB, n);
        }
        for (int i = 0; i < rawSprings.Count; i++)
        {
            var raw = rawSprings[i] ?? throw Invalid($"has no raw spring at {i}");
            CheckIndex("raw spring", i, raw.indexA, n);
            CheckIndex("raw spring", i, raw.indexB, n);
        }
    }

    private void CheckIndex(string what, int entry, int index, int count)
    {
        if ((uint)index >= (uint)count)
            throw Invalid($"{what} {entry} refers to point {index}, but there are only {count} raw points (0..{count - 1})");
    }

    /// <summary>
    /// A line of length 0 has no direction: its normal is undefined and the nearest-line search cannot
    /// use it. The closing edge of a one-point body joins the point to itself and is allowed: the step
    /// skips its spring and its inside test never counts it.
    /// </summary>
    private void CheckLineLengths(List<SoftBody2DLine> newLines, int allowedSelfLines)
    {
        for (int i = allowedSelfLines; i < newLines.Count; i++)
        {
            var l = newLines[i];
            if (l.pointA.x == l.pointB.x && l.pointA.y == l.pointB.y)
                throw Invalid($"line {i} joins two points at the same place ({l.pointA.x}, {l.pointA.y}); move the raw points apart, or leave the edge out with a removing raw line");
        }
    }

    private InvalidOperationException Invalid(string problem) => new($"SoftBody2DShape on '{SceneObject.Path}' {problem}.");
}
