using System.Runtime.InteropServices;

/// <summary>
/// Sweeps a cross-section polygon along the path that its scene object's children mark: the children's
/// positions are resampled, smoothed with an open quadratic B-spline and resampled again
/// (<see cref="LineUtil"/>), and one ring of the cross-section is laid at every path point, mitred at the
/// joints, optionally closed by end caps. The tube is generated once at start and, with
/// <see cref="_update"/>, again in every frame hook, so it follows markers that move. The mesh goes to
/// the object's <see cref="MeshFilter"/> (a filter and a <see cref="MeshRenderer"/> are added when missing)
/// and, when the object has one, to its <see cref="MeshCollider"/>, so the tube can be a physics surface.
/// </summary>
/// <remarks>
/// Choices: the path is read in the generator's own space (the children's local positions), so the tube
/// shows in place wherever the generator object is put and turns with it; with an identity transform
/// that is the same as the children's world positions. Path points closer than 0.00001 to the point
/// before them are dropped, so a zero-length segment (also a zero-length first one) has no undefined look
/// direction; where the path turns back on itself exactly, the joint's ring is laid square to the
/// incoming segment instead of in the (undefined) mitre plane. Both keep the mesh finite.
/// </remarks>
public class LineGenerator : Behaviour
{
    // Directions shorter than this count as zero, as in the path's own resampling.
    private const float MinLength = 0.00001f;

    /// <summary>The cross-section polygon, in a frame whose z axis points along the line; only x and y are normally used.</summary>
    [Serialized] internal List<Vector3> _tubeVertices = new() { new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f), new(-1f, -1f, 0f) };
    /// <summary>Cap triangles over the cross-section's vertices, three indices per triangle.</summary>
    [Serialized] internal List<int> _gapIndices = new() { 0, 1, 2, 2, 3, 0 };
    /// <summary>Give every side face its own vertices (flat-shaded sides).</summary>
    [Serialized] internal bool _splitVertex = true;
    /// <summary>Close both ends with caps built from <see cref="_gapIndices"/>.</summary>
    [Serialized] internal bool _gap = true;
    /// <summary>Resample the marker positions.</summary>
    [Serialized] internal bool _useResample = true;
    /// <summary>Spacing of the first resampling, in world units.</summary>
    [Serialized] internal float _resampleDistance = 1f;
    /// <summary>Smooth the path with the quadratic B-spline.</summary>
    [Serialized] internal bool _useSpline = true;
    /// <summary>Spline samples per control point.</summary>
    [Serialized] internal int _splineDiv = 20;
    /// <summary>Resample the spline so the rings are evenly spaced.</summary>
    [Serialized] internal bool _useResampleSpline = true;
    /// <summary>Spacing of the second resampling, in world units.</summary>
    [Serialized] internal float _resampleSplineDistance = 1f;
    /// <summary>Regenerate in every frame hook.</summary>
    [Serialized] internal bool _update;

    private Mesh? _mesh;
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<Vector3> _calculatedTubeVertices = new();
    private readonly List<int> _calculatedGapIndices = new();
    private readonly List<Vector3> _rawPoints = new();
    private readonly List<Vector3> _resamplePoints = new();
    private readonly List<Vector3> _splinePoints = new();
    private readonly List<Vector3> _resampleSplinePoints = new();

    /// <summary>Meshes are not stored with templates: a generator that is not updated every frame builds its tube once here.</summary>
    protected override void OnStart()
    {
        if (!_update) Generate();
    }

    protected override void OnFrame()
    {
        if (_update) Generate();
    }

    /// <summary>
    /// Rebuilds the mesh from the current child positions and hands it to the mesh filter and the mesh
    /// collider, if any. With fewer than two distinct path points the mesh is left empty.
    /// </summary>
    /// <exception cref="InvalidOperationException"><see cref="_gapIndices"/> does not hold whole triangles of cross-section vertex numbers.</exception>
    public void Generate()
    {
        var filter = RequiredComponents();
        if (_mesh is null)
        {
            _mesh = new Mesh(Name + " Tube");
            _mesh.MarkDynamic();
        }
        _mesh.Clear();
        filter.mesh = _mesh;
        // The physics layer rebuilds a static triangle surface whenever the mesh changes.
        if (SceneObject.GetComponent<MeshCollider>() is { } collider) collider.sharedMesh = _mesh;
        _vertices.Clear();
        _indices.Clear();

        var points = GetPoints();
        if (points is null) return;
        RemoveRepeatedPoints(points);
        var ring = GetTubeVertices();
        if (points.Count < 2 || ring.Count == 0) return;
        var gapIndices = GetGapIndices();
        int r = ring.Count;
        int vertexStart = _vertices.Count;

        var first = Rotations.LookRotation(points[1] - points[0], Vector3.UnitY);
        for (int j = 0; j < r; j++) _vertices.Add(points[0] + Vector3.Transform(ring[j], first));
        for (int i = 1; i + 1 < points.Count; i++)
        {
            var a = Vector3.Normalize(points[i] - points[i - 1]);
            var b = Vector3.Normalize(points[i + 1] - points[i]);
            var bisector = a + b;
            // The mitre plane halves the turn; a path that turns straight back has none, so the ring stays square to a.
            var normal = bisector.Length() > MinLength ? Vector3.Normalize(bisector) : a;
            AddProjectedRing(points[i] - points[i - 1], points[i], normal, r);
        }
        var last = points[^1] - points[^2];
        AddProjectedRing(last, points[^1], Vector3.Normalize(last), r);

        AddTubeIndices(vertexStart, _vertices.Count, r);
        if (_gap) AddCaps(vertexStart, r, gapIndices);

        _mesh.SetVertices(CollectionsMarshal.AsSpan(_vertices));
        _mesh.SetTriangles(CollectionsMarshal.AsSpan(_indices), 0);
        _mesh.RecalculateBounds();
        _mesh.RecalculateNormals();
    }

    /// <summary>The tube is drawn by a mesh filter and renderer on the same object; missing ones are added.</summary>
    private MeshFilter RequiredComponents()
    {
        var filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (SceneObject.GetComponent<MeshRenderer>() is null) SceneObject.AddComponent<MeshRenderer>();
        return filter;
    }

    /// <summary>The path: the children's positions through the enabled stages, or null with fewer than two children.</summary>
    internal List<Vector3>? GetPoints()
    {
        _rawPoints.Clear();
        _resamplePoints.Clear();
        _splinePoints.Clear();
        _resampleSplinePoints.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) _rawPoints.Add(t.GetChild(i).LocalPosition);
        if (_rawPoints.Count < 2) return null;

        if (_useResample) LineUtil.Resample(_rawPoints, _resampleDistance, _resamplePoints);
        else _resamplePoints.AddRange(_rawPoints);
        if (_useSpline) LineUtil.BSpline(_resamplePoints, _splineDiv, 2, false, _splinePoints);
        else _splinePoints.AddRange(_resamplePoints);
        if (_useResampleSpline) LineUtil.Resample(_splinePoints, _resampleSplineDistance, _resampleSplinePoints);
        else _resampleSplinePoints.AddRange(_splinePoints);
        return _resampleSplinePoints;
    }

    /// <summary>The ring pattern: each edge's two end vertices when split (2m entries, slot 2i a copy of vertex i), else the vertices and the first again (m + 1).</summary>
    internal List<Vector3> GetTubeVertices()
    {
        _calculatedTubeVertices.Clear();
        int m = _tubeVertices.Count;
        if (m == 0) return _calculatedTubeVertices;
        if (_splitVertex)
        {
            for (int i = 0; i < m; i++)
            {
                _calculatedTubeVertices.Add(_tubeVertices[i]);
                _calculatedTubeVertices.Add(_tubeVertices[(i + 1) % m]);
            }
        }
        else
        {
            _calculatedTubeVertices.AddRange(_tubeVertices);
            _calculatedTubeVertices.Add(_tubeVertices[0]);
        }
        return _calculatedTubeVertices;
    }

    /// <summary>The cap indices mapped onto the ring pattern (vertex k sits at slot 2k of a split ring). The list is reused by the next call.</summary>
    /// <exception cref="InvalidOperationException"><see cref="_gapIndices"/> does not hold whole triangles of cross-section vertex numbers.</exception>
    internal List<int> GetGapIndices()
    {
        int m = _tubeVertices.Count;
        if (_gapIndices.Count % 3 != 0)
            throw new InvalidOperationException($"LineGenerator on '{SceneObject.Path}': _gapIndices holds {_gapIndices.Count} entries; give whole triangles (three per triangle).");
        _calculatedGapIndices.Clear();
        for (int p = 0; p < _gapIndices.Count; p++)
        {
            int g = _gapIndices[p];
            if ((uint)g >= (uint)m)
                throw new InvalidOperationException($"LineGenerator on '{SceneObject.Path}': _gapIndices[{p}] is {g}; cap corners are cross-section vertex numbers 0 to {m - 1}.");
            _calculatedGapIndices.Add(_splitVertex ? g * 2 : g);
        }
        return _calculatedGapIndices;
    }

    /// <summary>Two side triangles between slot s and s + 1 of every pair of neighbouring rings; no wrap from the last slot to the first.</summary>
    internal void AddTubeIndices(int vertexStart, int vertexEnd, int tubeVertexCount)
    {
        int rings = (vertexEnd - vertexStart) / tubeVertexCount;
        for (int k = 0; k + 1 < rings; k++)
        {
            for (int s = 0; s + 1 < tubeVertexCount; s++)
            {
                int b = vertexStart + k * tubeVertexCount + s;
                int a = b + tubeVertexCount;
                AddTriangleIndices(b, a, a + 1);
                AddTriangleIndices(a + 1, b + 1, b);
            }
        }
    }

    internal void AddTriangleIndices(int i0, int i1, int i2)
    {
        _indices.Add(i0);
        _indices.Add(i1);
        _indices.Add(i2);
    }

    /// <summary>End cap over the last ring (winding reversed), then start cap over the first ring, each with vertices of its own.</summary>
    private void AddCaps(int vertexStart, int r, List<int> gapIndices)
    {
        var vertices = _vertices;
        int lastRing = vertices.Count - r;
        int end = vertices.Count;
        for (int p = 0; p + 2 < gapIndices.Count; p += 3)
        {
            vertices.Add(vertices[lastRing + gapIndices[p]]);
            vertices.Add(vertices[lastRing + gapIndices[p + 1]]);
            vertices.Add(vertices[lastRing + gapIndices[p + 2]]);
            AddTriangleIndices(end + p + 2, end + p + 1, end + p);
        }
        int start = vertices.Count;
        for (int p = 0; p + 2 < gapIndices.Count; p += 3)
        {
            vertices.Add(vertices[vertexStart + gapIndices[p]]);
            vertices.Add(vertices[vertexStart + gapIndices[p + 1]]);
            vertices.Add(vertices[vertexStart + gapIndices[p + 2]]);
            AddTriangleIndices(start + p, start + p + 1, start + p + 2);
        }
    }

    /// <summary>Carries every slot of the previous ring along <paramref name="direction"/> onto the plane through <paramref name="planePoint"/> with normal <paramref name="normal"/>.</summary>
    private void AddProjectedRing(Vector3 direction, Vector3 planePoint, Vector3 normal, int r)
    {
        var vertices = _vertices;
        // The list grows by one per slot, so Count − r is always slot j of the previous ring.
        for (int j = 0; j < r; j++) vertices.Add(RaycastUtil.Plane(vertices[vertices.Count - r], direction, planePoint, normal));
    }

    /// <summary>Drops every point that lies within <see cref="MinLength"/> of the point kept before it.</summary>
    private static void RemoveRepeatedPoints(List<Vector3> points)
    {
        int kept = 0;
        for (int i = 0; i < points.Count; i++)
        {
            if (kept > 0 && Vector3.Distance(points[i], points[kept - 1]) <= MinLength) continue;
            points[kept++] = points[i];
        }
        points.RemoveRange(kept, points.Count - kept);
    }
}
