/// <summary>
/// Deforms an authored mesh with a body: <see cref="Set"/> (an authoring step) binds each vertex once
/// to the nearest body point, and during play <see cref="Draw"/> moves each bound vertex to its
/// point's x and y, keeping its z. Several vertices may follow one point; the topology never changes.
/// </summary>
public class SoftBody2DMesh : Behaviour
{
    /// <summary>The body the mesh follows.</summary>
    public SoftBody2DShape? shape;

    /// <summary>For vertex i, the index of the body point it follows; made by <see cref="Set"/>.</summary>
    public List<int> pointIndices = new();

    /// <summary>The filter holding the authored mesh; found by <see cref="Set"/>.</summary>
    public MeshFilter? meshFilter;

    // The working mesh that Draw creates and deforms, with its vertex positions and first sub-mesh's triangles.
    private Mesh? mesh;
    private Vector3[] vertices = [];
    private int[] indices = [];
    private bool _reportedBadIndex;

    /// <summary>
    /// Binds every vertex of the authored mesh (the filter that <c>Get</c> finds from here) to the
    /// nearest of the body's current points in x-y, the vertex placed by this component's transform;
    /// the first of equally near points wins, and 0 is bound when the body has no points. The body
    /// must be initialised. The authored mesh itself is never kept for deforming, since meshes such as
    /// the built-in ones are shared.
    /// </summary>
    /// <exception cref="InvalidOperationException">No shape is set, or no mesh filter with a mesh is found.</exception>
    public void Set()
    {
        var body = shape ?? throw Invalid("has no shape to follow; set its shape field");
        pointIndices.Clear();
        meshFilter = this.Get<MeshFilter>();
        var authored = meshFilter?.mesh ?? throw Invalid("finds no mesh filter with a mesh on its object or below");
        var world = Transform.LocalToWorldMatrix;
        var positions = authored.Positions;
        for (int i = 0; i < positions.Length; i++)
        {
            var v = Vector3.Transform(positions[i], world);
            float best = float.MaxValue;
            int nearest = 0;
            for (int k = 0; k < body.points.Count; k++)
            {
                var p = body.points[k];
                float dx = p.x - v.X, dy = p.y - v.Y;
                float distance = MathF.Sqrt(dx * dx + dy * dy);
                if (distance < best)
                {
                    best = distance;
                    nearest = k;
                }
            }
            pointIndices.Add(nearest);
        }
    }

    /// <summary>
    /// Moves the bound vertices to their points and uploads the mesh. The first call makes the working
    /// mesh from the filter's mesh, gives it to the filter and resets this transform to the world origin
    /// (identity rotation, scale 1), since the positions it writes are world coordinates. Does nothing
    /// while the body has no points. Bindings to a point the body does not have are skipped (logged once).
    /// </summary>
    /// <exception cref="InvalidOperationException">No shape or mesh filter with a mesh is set.</exception>
    public void Draw()
    {
        var body = shape ?? throw Invalid("has no shape to follow; set its shape field");
        if (mesh is null) CreateWorkingMesh();
        var points = body.points;
        if (points.Count == 0) return;
        int count = Math.Min(pointIndices.Count, vertices.Length);
        for (int i = 0; i < count; i++)
        {
            int index = pointIndices[i];
            if ((uint)index >= (uint)points.Count)
            {
                ReportBadIndex(i, index, points.Count);
                continue;
            }
            var p = points[index];
            vertices[i] = new Vector3(p.x, p.y, vertices[i].Z);
        }
        mesh!.Clear();
        mesh.SetVertices(vertices, 0, vertices.Length);
        mesh.SetTriangles(indices, 0, indices.Length, 0, 0);
        mesh.RecalculateNormals();
    }

    private void CreateWorkingMesh()
    {
        var source = meshFilter?.mesh ?? throw Invalid("has no mesh filter with a mesh; run the author command to bind it");
        vertices = source.Positions.ToArray();
        indices = source.GetIndices(0).ToArray();
        mesh = new Mesh(source.Name + " (soft body)");
        mesh.MarkDynamic();
        meshFilter.mesh = mesh;
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        if (pointIndices.Count > vertices.Length)
            Log.Error($"[SoftBody2DMesh] '{SceneObject.Path}' binds {pointIndices.Count} vertices but its mesh has {vertices.Length}; run the author command again.");
    }

    private void ReportBadIndex(int vertex, int index, int pointCount)
    {
        if (_reportedBadIndex) return;
        _reportedBadIndex = true;
        Log.Error($"[SoftBody2DMesh] '{SceneObject.Path}' binds vertex {vertex} to point {index}, but its body has {pointCount} points; run the author command again.");
    }

    private InvalidOperationException Invalid(string problem) => new($"SoftBody2DMesh on '{SceneObject.Path}' {problem}.");
}
