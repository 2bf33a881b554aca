using System.Numerics;

namespace Ragdrag.Platform.Rendering;

/// <summary>
/// The meshes every template can name: "Cube" (1 unit), "Sphere" (diameter 1), "Capsule" (height 2,
/// radius 0.5, along y), "Cylinder" (height 2, radius 0.5) and "Quad" (1x1 in the x-y plane, facing
/// -z). All centred on the origin, white vertex colours, fronts clockwise seen from outside.
/// </summary>
public static class BuiltinMeshes
{
    public static readonly string[] Names = ["Cube", "Sphere", "Capsule", "Cylinder", "Quad"];

    /// <summary>A new mesh of that name, or null for a name not in <see cref="Names"/>.</summary>
    public static Mesh? Create(string name) => name switch
    {
        "Cube" => Cube(),
        "Sphere" => Revolved(name, 0.5f, 0f, 24, 16),
        "Capsule" => Revolved(name, 0.5f, 0.5f, 24, 16),
        "Cylinder" => Cylinder(),
        "Quad" => Quad(),
        _ => null,
    };

    private static Mesh Quad()
    {
        var b = new Builder();
        b.Face(new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        // Each face: corners clockwise as seen from outside, then its outward normal.
        b.Face(new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f), -Vector3.UnitZ);
        b.Face(new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), Vector3.UnitZ);
        b.Face(new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), -Vector3.UnitX);
        b.Face(new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), Vector3.UnitX);
        b.Face(new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), Vector3.UnitY);
        b.Face(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), -Vector3.UnitY);
        return b.Build("Cube");
    }

    /// <summary>A sphere of <paramref name="radius"/> whose two hemispheres are pulled <paramref name="halfCylinder"/> apart along y (a capsule).</summary>
    private static Mesh Revolved(string name, float radius, float halfCylinder, int segments, int rings)
    {
        var b = new Builder();
        int half = rings / 2;
        // Rings from the top pole to the bottom one; a capsule repeats the equator at both cylinder ends.
        var ringY = new List<(float Y, float R, float NormalY, float NormalR)>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float ny = MathF.Cos(phi), nr = MathF.Sin(phi);
            float offset = r < half ? halfCylinder : r > half ? -halfCylinder : halfCylinder;
            ringY.Add((radius * ny + offset, radius * nr, ny, nr));
            if (r == half && halfCylinder > 0f) ringY.Add((radius * ny - halfCylinder, radius * nr, ny, nr));
        }
        int columns = segments + 1;
        for (int ring = 0; ring < ringY.Count; ring++)
        {
            var (y, r, ny, nr) = ringY[ring];
            float v = 1f - (float)ring / (ringY.Count - 1);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Vertex(new Vector3(dir.X * r, y, dir.Z * r), Vector3.Normalize(new Vector3(dir.X * nr, ny, dir.Z * nr)), new Vector2((float)s / segments, v));
            }
        }
        for (int r = 0; r + 1 < ringY.Count; r++)
            for (int s = 0; s < segments; s++)
                b.GridQuad(r * columns + s, r * columns + s + 1, (r + 1) * columns + s + 1, (r + 1) * columns + s);
        return b.Build(name);
    }

    private static Mesh Cylinder()
    {
        const int segments = 24;
        var b = new Builder();
        for (int side = 0; side < 2; side++)
        {
            float y = side == 0 ? 1f : -1f;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Vertex(new Vector3(dir.X * 0.5f, y, dir.Z * 0.5f), dir, new Vector2((float)s / segments, side == 0 ? 1 : 0));
            }
        }
        for (int s = 0; s < segments; s++) b.GridQuad(s, s + 1, segments + 1 + s + 1, segments + 1 + s);
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? 1f : -1f;
            var normal = new Vector3(0, y, 0);
            int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            int first = centre + 1;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                b.Vertex(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), normal, new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
        }
        return b.Build("Cylinder");
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face along its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = Vertex(a, normal, new Vector2(0, 1));
            Vertex(b, normal, new Vector2(1, 1));
            Vertex(c, normal, new Vector2(1, 0));
            Vertex(d, normal, new Vector2(0, 0));
            GridQuad(i, i + 1, i + 2, i + 3);
        }

        public void GridQuad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds a triangle, swapping two corners when needed so it is clockwise seen from the side its normals point to.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate at a pole
            var outward = normals[a] + normals[b] + normals[c];
            // Clockwise fronts in a left-handed world: (b-a)×(c-a) points toward the viewer, i.e. outward.
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions.ToArray());
            mesh.SetNormals(normals.ToArray());
            mesh.SetUVs(uvs.ToArray());
            var colors = new Color[positions.Count];
            Array.Fill(colors, Color.White);
            mesh.SetColors(colors);
            mesh.SetTriangles(indices.ToArray());
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
