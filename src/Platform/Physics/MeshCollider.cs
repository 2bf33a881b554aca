using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// A collider from a <see cref="Mesh"/> in the object's local space (all sub-meshes). Static, it
/// is the triangle surface of the mesh (degenerate triangles are skipped). On a body, as a
/// trigger, or with <see cref="convex"/>, it is the convex hull of the mesh's vertices, since only
/// a closed convex shape has a volume and a mass. The shape is rebuilt when the mesh changes
/// (its <see cref="Mesh.Version"/>).
/// </summary>
public sealed class MeshCollider : Collider
{
    [Serialized("sharedMesh")] private Mesh? storedSharedMesh;
    [Serialized("convex")] private bool storedConvex;

    public Mesh? sharedMesh { get => storedSharedMesh; set => SetSetting(ref storedSharedMesh, value); }

    /// <summary>Use the convex hull even where the triangle surface would do.</summary>
    public bool convex { get => storedConvex; set => SetSetting(ref storedConvex, value); }

    private Mesh? builtMesh;
    private int builtMeshVersion;
    private bool builtConvex;

    internal override void CreateShapes(in ColliderPlacement placement, List<ShapePart> parts, bool asHull)
    {
        var mesh = sharedMesh;
        if (mesh is null || mesh.VertexCount == 0) return;
        var source = mesh.Positions;
        var vertices = new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++) vertices[i] = source[i] * placement.Scale;

        if (asHull || convex)
        {
            if (vertices.Length < 4) return;
            var points = new JVector[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) points[i] = vertices[i];
            parts.Add(new ShapePart(new HullColliderShape(this, points), placement.Position, placement.Rotation));
            return;
        }

        int count = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) count += mesh.GetIndices(s).Length;
        if (count == 0) return;
        var indices = new int[count];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.GetIndices(s);
            sub.CopyTo(indices.AsSpan(at));
            at += sub.Length;
        }
        var triangles = TriangleMesh.Create<Vector3>(vertices, indices, ignoreDegenerated: true);
        int triangleCount = triangles.Indices.Length;
        for (int i = 0; i < triangleCount; i++)
            parts.Add(new ShapePart(new TriangleColliderShape(this, triangles, i), placement.Position, placement.Rotation));
    }

    internal override bool ShapeSettingsChanged()
        => sharedMesh != builtMesh || (sharedMesh is not null && sharedMesh.Version != builtMeshVersion) || convex != builtConvex;

    internal override void SaveShapeSettings()
    {
        builtMesh = sharedMesh;
        builtMeshVersion = sharedMesh?.Version ?? 0;
        builtConvex = convex;
    }
}
