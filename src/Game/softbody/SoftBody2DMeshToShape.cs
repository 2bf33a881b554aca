/// <summary>
/// Authoring aid: turns the vertices of an authored mesh into raw points of a body. <see cref="Set"/>
/// runs as an authoring step and leaves its result in <see cref="rawPoints"/>, stored with the template.
/// </summary>
public class SoftBody2DMeshToShape : Behaviour
{
    /// <summary>The raw points made by the last <see cref="Set"/>.</summary>
    public List<RawPoint> rawPoints = new();

    /// <summary>The body that receives the raw points when <see cref="add"/> is on.</summary>
    public SoftBody2DShape? shape;

    public bool add;

    /// <summary>
    /// Makes one raw point (with shape matching) per vertex of the mesh of the filter that <c>Get</c>
    /// finds from here, each vertex placed by this component's transform (z dropped), and with
    /// <see cref="add"/> appends copies of them to the body's raw points, after those it has. The points
    /// are world coordinates, which agree with the body's own when its transform is the identity.
    /// Without a mesh nothing changes.
    /// </summary>
    /// <exception cref="InvalidOperationException"><see cref="add"/> is on but no shape is set.</exception>
    public void Set()
    {
        var source = this.Get<MeshFilter>()?.mesh;
        if (source is null) return;
        if (add && shape is null) throw new InvalidOperationException($"SoftBody2DMeshToShape on '{SceneObject.Path}' adds to no shape; set its shape field or turn add off.");
        rawPoints.Clear();
        var world = Transform.LocalToWorldMatrix;
        foreach (var v in source.Positions)
        {
            var p = Vector3.Transform(new Vector3(v.X, v.Y, 0f), world);
            rawPoints.Add(new RawPoint(p.X, p.Y, true));
        }
        if (!add) return;
        foreach (var raw in rawPoints) shape!.rawPoints.Add(new RawPoint(raw.x, raw.y, raw.shapeSpring));
    }

    /// <summary>Whether a mesh to read is found (see <see cref="Set"/>).</summary>
    internal bool HasMesh => this.Get<MeshFilter>()?.mesh is not null;
}
