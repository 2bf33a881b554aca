/*
 * Checks ShapeMesh, an immediate-mode mesh builder, by what its engine mesh holds after Draw.
 * Initialize runs once, and a frame is then Clear, one BeginShape, Vertex and EndShape run per
 * shape, and Draw; NewFrame covers the steps up to Clear, and Shape covers one whole shape.
 * EndShape commits a shape and Draw uploads what is committed, so most checks draw first and then
 * read shapes.mesh. Matrix, colour and default texture coordinates are state that Vertex reads at
 * the moment it is called.
 */
using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.Geometry;

public class ShapeMeshTests
{
    /// <summary>
    /// Clear comes last because Draw throws on a mesh that was initialized but not yet cleared. The
    /// capacity counts triangles, so 2 gives room for 6 vertices; the default value skips
    /// SetCapacity altogether.
    /// </summary>
    private static ShapeMesh NewFrame(int triangleCapacity = ShapeMesh.DefaultTriangleCapacity)
    {
        var shapes = new ShapeMesh();
        shapes.Initialize();
        if (triangleCapacity != ShapeMesh.DefaultTriangleCapacity) shapes.SetCapacity(triangleCapacity);
        shapes.Clear();
        return shapes;
    }

    /// <summary>
    /// The vertices lie on one line at x = 0, 1, 2 and so on, so callers look at counts and
    /// indices, not at positions. Nothing is cleared here: the shape is added to what the frame
    /// already holds.
    /// </summary>
    private static void Shape(ShapeMesh shapes, ShapeMode mode, int vertexCount)
    {
        shapes.BeginShape(mode);
        for (int i = 0; i < vertexCount; i++) shapes.Vertex(i, 0f, 0f);
        shapes.EndShape();
    }

    /// <summary>
    /// Calls Draw itself, so the engine mesh is up to date once this returns and callers can go on
    /// to read its other arrays.
    /// </summary>
    private static int[] DrawnIndices(ShapeMesh shapes, int subMesh = 0)
    {
        shapes.Draw();
        return shapes.mesh!.GetIndices(subMesh).ToArray();
    }

    /// <summary>
    /// One vertex makes no triangle in TRIANGLES mode, yet EndShape still commits it, so the
    /// transformed point can be read back as the first position. The setup runs before Vertex
    /// because that is when the matrix is applied.
    /// </summary>
    private static Vector3 DrawnVertex(Action<ShapeMesh> setUp, float x, float y, float z)
    {
        var shapes = NewFrame();
        setUp(shapes);
        shapes.BeginShape(ShapeMode.TRIANGLES);
        shapes.Vertex(x, y, z);
        shapes.EndShape();
        shapes.Draw();
        return shapes.mesh!.Positions[0];
    }

    /// <summary>
    /// A fan of n vertices gives n - 2 triangles, so 10 give 8, or 24 indices. Every second
    /// triangle of a strip is written backwards, as 3, 2, 1, which keeps the winding the same along
    /// the strip. An undefined mode such as 99 gives no triangles, but its vertices still count.
    /// </summary>
    public static TheoryData<ShapeMode, int, int[]> Fills => new()
    {
        { ShapeMode.TRIANGLE_FAN, 10, [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 7, 0, 7, 8, 0, 8, 9] },
        { ShapeMode.TRIANGLE_FAN, 2, [] },
        { ShapeMode.TRIANGLE_STRIP, 5, [0, 1, 2, 3, 2, 1, 2, 3, 4] },
        { ShapeMode.TRIANGLE_STRIP, 2, [] },
        { ShapeMode.QUADS, 8, [0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4] },
        { ShapeMode.QUADS, 3, [] },
        { ShapeMode.QUAD_STRIP, 6, [2, 3, 1, 1, 0, 2, 4, 5, 3, 3, 2, 4] },
        { ShapeMode.QUAD_STRIP, 3, [] },
        { ShapeMode.TRIANGLES, 6, [0, 1, 2, 3, 4, 5] },
        { ShapeMode.TRIANGLES, 0, [] },
        // Trailing partial groups get no triangle: their indices would point past the shape.
        { ShapeMode.TRIANGLES, 5, [0, 1, 2] },
        { ShapeMode.QUADS, 6, [0, 1, 2, 2, 3, 0] },
        { ShapeMode.QUAD_STRIP, 5, [2, 3, 1, 1, 0, 2] },
        { (ShapeMode)99, 4, [] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Each_mode_writes_its_triangles_and_commits_every_vertex(ShapeMode mode, int vertexCount, int[] expected)
    {
        var shapes = NewFrame();
        Shape(shapes, mode, vertexCount);

        // This has to come before the mesh's vertex count is read, since it does the upload.
        Assert.Equal(expected, DrawnIndices(shapes));
        Assert.Equal(vertexCount, shapes.vertexCount);
        Assert.Equal(vertexCount, shapes.mesh!.VertexCount);
    }

    [Fact]
    public void Indices_are_absolute_after_committed_vertices()
    {
        var shapes = NewFrame();
        Shape(shapes, ShapeMode.QUADS, 4);
        Shape(shapes, ShapeMode.TRIANGLES, 3);

        // The quad takes vertices 0 to 3, so the triangle's own 0, 1, 2 become 4, 5, 6. Without
        // that offset the triangle would reuse the quad's corners.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6], DrawnIndices(shapes));
    }

    [Fact]
    public void Clear_then_Draw_uploads_nothing_and_empties_the_last_frame()
    {
        var shapes = NewFrame();
        Shape(shapes, ShapeMode.QUADS, 4);
        shapes.Draw();

        shapes.Clear();
        // Clear alone already empties the engine mesh. The Draw inside DrawnIndices must then not
        // bring the old quad back.
        Assert.Equal(0, shapes.mesh!.VertexCount);
        Assert.Empty(DrawnIndices(shapes));
        Assert.Equal(0, shapes.mesh.VertexCount);
    }

    [Fact]
    public void A_shape_left_open_is_not_uploaded()
    {
        var shapes = NewFrame();
        Shape(shapes, ShapeMode.TRIANGLES, 3);
        // No EndShape follows, so these three vertices stay pending and Draw leaves them out of
        // the indices, the count and the positions.
        shapes.BeginShape(ShapeMode.TRIANGLES);
        shapes.Vertex(7f, 7f, 7f);
        shapes.Vertex(8f, 8f, 8f);
        shapes.Vertex(9f, 9f, 9f);

        Assert.Equal([0, 1, 2], DrawnIndices(shapes));
        Assert.Equal(3, shapes.mesh!.VertexCount);
        Assert.DoesNotContain(new Vector3(7f, 7f, 7f), shapes.mesh.Positions.ToArray());
    }

    /// <summary>
    /// The rows all transform the point (1, 0, 0). A later call acts on the point before the
    /// earlier ones: Translate by 1 then Scale by 2 gives 1 * 2 + 1 = 3, while the other order
    /// gives (1 + 1) * 2 = 4.
    /// </summary>
    public static TheoryData<string, Action<ShapeMesh>, Vector3> Transforms => new()
    {
        { "translate then scale: the scale acts first", s => { s.Translate(1f, 0f, 0f); s.Scale(2f); }, new Vector3(3f, 0f, 0f) },
        { "scale then translate: the translation acts first", s => { s.Scale(2f); s.Translate(1f, 0f, 0f); }, new Vector3(4f, 0f, 0f) },
        { "pushed and popped translation", s => { s.PushMatrix(); s.Translate(5f, 0f, 0f); s.PopMatrix(); }, new Vector3(1f, 0f, 0f) },
        { "one-axis helpers", s => { s.TranslateY(2f); s.ScaleX(3f); }, new Vector3(3f, 2f, 0f) },
        { "a quarter turn about y maps +x to -z", s => s.RotateEulerY(90f), new Vector3(0f, 0f, -1f) },
        { "ApplyMatrix replaces the matrix", s => { s.Translate(9f, 0f, 0f); s.ApplyMatrix(Matrix4x4.CreateScale(5f)); }, new Vector3(5f, 0f, 0f) },
        { "ResetMatrix restores the identity", s => { s.Scale(7f); s.ResetMatrix(); }, new Vector3(1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void The_current_matrix_is_baked_into_each_vertex(string because, Action<ShapeMesh> setUp, Vector3 expected)
    {
        var actual = DrawnVertex(setUp, 1f, 0f, 0f);
        // The distance has a tolerance because the sine and cosine of a quarter turn are rounded
        // in single precision.
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{because}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Matrix_and_colour_are_taken_when_the_vertex_is_given_and_reset_by_Clear()
    {
        var shapes = NewFrame();
        shapes.BeginShape(ShapeMode.TRIANGLES);
        shapes.Vertex(1f, 0f, 0f);
        // Changed in mid-shape, the matrix and colour leave the first vertex white at y = 0 and
        // affect the two that follow.
        shapes.Translate(0f, 1f, 0f);
        shapes.Color(0);
        shapes.Vertex(1f, 0f, 0f);
        shapes.Vertex(1f, 0f, 0f);
        shapes.EndShape();
        shapes.Draw();
        Assert.Equal([new(1f, 0f, 0f), new(1f, 1f, 0f), new(1f, 1f, 0f)], shapes.mesh!.Positions.ToArray());
        Assert.Equal([Color.White, Color.Black, Color.Black], shapes.mesh.Colors.ToArray());

        // This push has no matching pop before Clear, which empties the stack, so the PopMatrix at
        // the end finds nothing and throws.
        shapes.PushMatrix();
        shapes.Clear();
        Assert.Equal(new Vector3(1f, 0f, 0f), DrawnVertex(s => { }, 1f, 0f, 0f));
        Assert.Throws<InvalidOperationException>(shapes.PopMatrix);
    }

    /// <summary>
    /// Integer components keep their low byte and are divided by 255: 256 becomes 0, -1 and 511
    /// become 255, and 0x133 becomes 0x33. One integer sets a grey with full alpha, while the
    /// four-integer form masks alpha too, so 256 there means transparent. A Color value is stored
    /// as given, and white is the default.
    /// </summary>
    public static TheoryData<Action<ShapeMesh>, Color> Colours => new()
    {
        { s => s.Color(256), new Color(0f, 0f, 0f, 1f) },
        { s => s.Color(255), new Color(1f, 1f, 1f, 1f) },
        { s => s.Color(-1), new Color(1f, 1f, 1f, 1f) },
        { s => s.Color(511, 0, 0x133, 256), new Color(1f, 0f, 0x33 / 255f, 0f) },
        { s => s.Color(new Color(0.25f, 0.5f, 0.75f, 0.125f)), new Color(0.25f, 0.5f, 0.75f, 0.125f) },
        { s => { }, new Color(1f, 1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colour_takes_the_lowest_eight_bits_of_each_component(Action<ShapeMesh> setColour, Color expected)
    {
        var shapes = NewFrame();
        setColour(shapes);
        Shape(shapes, ShapeMode.TRIANGLES, 3);
        shapes.Draw();
        Assert.Equal(expected, shapes.mesh!.Colors[0]);
    }

    [Fact]
    public void Texture_coordinates_are_explicit_or_the_default()
    {
        var shapes = NewFrame();
        shapes.BeginShape(ShapeMode.TRIANGLES);
        shapes.Vertex(0f, 0f, 0f);
        // The new default reaches the second vertex but not the first, whose u stays 0.5.
        // Coordinates passed to Vertex itself take precedence over the defaults.
        shapes.defaultUvX = 0.25f;
        shapes.Vertex(0f, 0f, 0f);
        shapes.Vertex(0f, 0f, 0f, 0.1f, 0.9f);
        shapes.EndShape();
        shapes.Draw();
        Assert.Equal([new(0.5f, 0.5f), new(0.25f, 0.5f), new(0.1f, 0.9f)], shapes.mesh!.Uvs.ToArray());
    }

    [Fact]
    public void A_vertex_past_the_capacity_throws_and_stores_nothing()
    {
        var shapes = NewFrame(triangleCapacity: 2);
        shapes.BeginShape(ShapeMode.TRIANGLES);
        for (int i = 0; i < 6; i++) shapes.Vertex(i, 0f, 0f);

        Assert.Throws<IndexOutOfRangeException>(() => shapes.Vertex(99f, 0f, 0f));
        // Only committed vertices are counted, so the open shape still shows 0. The refused
        // seventh vertex leaves the shape usable, and EndShape commits the six before it.
        Assert.Equal(0, shapes.vertexCount);
        shapes.EndShape();
        Assert.Equal([0, 1, 2, 3, 4, 5], DrawnIndices(shapes));
        Assert.Equal(6, shapes.mesh!.VertexCount);
        Assert.DoesNotContain(new Vector3(99f, 0f, 0f), shapes.mesh.Positions.ToArray());
    }

    /// <summary>
    /// The last number is the index total after both shapes. It equals the first shape's own count
    /// when the second is refused, and 12 when the second fills the remaining slots.
    /// </summary>
    public static TheoryData<ShapeMode, int, ShapeMode, int, int> Refusals => new()
    {
        // 12 index slots. A strip asks for 3n = 12 more after 6 and is refused, though its 6 indices would fit.
        { ShapeMode.TRIANGLES, 6, ShapeMode.TRIANGLE_STRIP, 4, 6 },
        // A fan of 5 leaves 3 index slots; quads ask for 3n - 6 = 6.
        { ShapeMode.TRIANGLE_FAN, 5, ShapeMode.QUADS, 4, 9 },
        { ShapeMode.TRIANGLE_FAN, 5, ShapeMode.QUAD_STRIP, 4, 9 },
        // 9 indices leave 3 slots: exactly one more fan triangle fits.
        { ShapeMode.TRIANGLES, 9, ShapeMode.TRIANGLE_FAN, 3, 12 },
        { ShapeMode.TRIANGLES, 9, ShapeMode.TRIANGLES, 3, 12 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_shape_without_index_room_gets_no_triangles_but_its_vertices_are_committed(
        ShapeMode firstMode, int firstCount, ShapeMode secondMode, int secondCount, int expectedIndexCount)
    {
        var shapes = NewFrame(triangleCapacity: 4);
        Shape(shapes, firstMode, firstCount);
        Shape(shapes, secondMode, secondCount);

        Assert.Equal(expectedIndexCount, DrawnIndices(shapes).Length);
        Assert.Equal(firstCount + secondCount, shapes.mesh!.VertexCount);
    }

    [Fact]
    public void Each_sub_mesh_becomes_the_engine_sub_mesh_of_the_same_number()
    {
        var shapes = NewFrame();
        Shape(shapes, ShapeMode.TRIANGLES, 3);
        shapes.AddSubMesh();
        Shape(shapes, ShapeMode.QUADS, 4);
        shapes.Draw();

        Assert.Equal(2, shapes.mesh!.SubMeshCount);
        Assert.Equal([0, 1, 2], shapes.mesh.GetIndices(0).ToArray());
        // Both sub-meshes index one shared vertex list, so the quad starts at 3, after the
        // triangle's vertices.
        Assert.Equal([3, 4, 5, 5, 6, 3], shapes.mesh.GetIndices(1).ToArray());

        // Clear also drops the added sub-mesh, so the next frame starts from one again.
        shapes.Clear();
        Shape(shapes, ShapeMode.TRIANGLES, 3);
        shapes.Draw();
        Assert.Equal(1, shapes.mesh.SubMeshCount);
    }

    [Fact]
    public void Misuse_fails_with_a_message()
    {
        // The calls follow the required order: Clear needs Initialize, Draw needs Clear, and
        // PopMatrix needs an earlier PushMatrix.
        var fresh = new ShapeMesh();
        Assert.Throws<InvalidOperationException>(fresh.Clear);
        fresh.Initialize();
        Assert.Throws<InvalidOperationException>(fresh.Draw);
        fresh.Clear();
        Assert.Throws<InvalidOperationException>(fresh.PopMatrix);
        Assert.Throws<ArgumentOutOfRangeException>(() => fresh.SetCapacity(-1));
    }

    [Fact]
    public void A_frame_of_a_thousand_shapes_allocates_nothing()
    {
        var shapes = new ShapeMesh();
        shapes.Initialize();
        // Two frames run before the measurement, so one-time work such as JIT compilation stays
        // out of the samples.
        DrawFrame(shapes);
        DrawFrame(shapes);

        Assert.InRange(Allocations.AllocatingSamples(() => DrawFrame(shapes)), 0, Allocations.NoiseSamples);
        // This is one frame's total, 6250. It would grow with the number of frames drawn if
        // vertices survived Clear.
        Assert.Equal(250 * (12 + 4 + 3 + 6), shapes.mesh!.VertexCount);
    }

    /// <summary>
    /// Four shapes in each of 250 passes make the thousand. Push and pop enclose the fan, so its
    /// shift and turn neither pile up from pass to pass nor move the three shapes after it.
    /// </summary>
    private static void DrawFrame(ShapeMesh shapes)
    {
        shapes.Clear();
        for (int i = 0; i < 250; i++)
        {
            shapes.PushMatrix();
            shapes.Translate(i * 0.01f, 0f, 0f);
            shapes.RotateEulerZ(i);
            shapes.Color(i, 255 - i, 0, 255);
            shapes.BeginShape(ShapeMode.TRIANGLE_FAN);
            for (int k = 0; k < 12; k++) shapes.Vertex(MathF.Cos(k * 0.5f), MathF.Sin(k * 0.5f), 0f);
            shapes.EndShape();
            shapes.PopMatrix();
            Shape(shapes, ShapeMode.QUADS, 4);
            Shape(shapes, ShapeMode.TRIANGLES, 3);
            Shape(shapes, ShapeMode.QUAD_STRIP, 6);
        }
        shapes.Draw();
    }
}
