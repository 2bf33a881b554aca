/// <summary>How <see cref="ShapeMesh.EndShape"/> turns the vertices of a shape into triangles.</summary>
public enum ShapeMode
{
    /// <summary>Every three vertices form one triangle.</summary>
    TRIANGLES = 0,
    /// <summary>Vertex 0 is shared by all triangles: (0, k−1, k).</summary>
    TRIANGLE_FAN = 1,
    /// <summary>Each vertex after the second closes a triangle with the two before it, every second one reversed to keep one orientation.</summary>
    TRIANGLE_STRIP = 2,
    /// <summary>Every four vertices form a quad, split along the diagonal from its third corner to its first.</summary>
    QUADS = 3,
    /// <summary>Vertices in pairs (0,1), (2,3), …; each pair is joined to the next by a quad.</summary>
    QUAD_STRIP = 4,
}
