/*
 * Checks the debug renderer by reading back the mesh it builds, with no window or real font. The
 * constructor starts a headless engine, redirects its log into a list and attaches a
 * SoftBody2DRenderer to a new scene object. Tests that draw call Initialize with a
 * SquareGlyphFont, queue shapes, and use Drawn to build the mesh whose vertices, indices, colours
 * or texture coordinates they compare. The intersection test calls a static method and needs none
 * of this.
 */
namespace Ragdrag.Game.Tests.SoftBody;

public sealed class SoftBody2DRendererTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so host, log and renderer are
    /// not shared between cases.
    /// </summary>
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<LogLine> log = new();
    private readonly SoftBody2DRenderer renderer;

    public SoftBody2DRendererTests()
    {
        // Set before the renderer exists, so that anything it logs from its creation onward is
        // caught; one test relies on this list being empty.
        host.Engine.Log.Captured = log;
        renderer = host.Engine.Scene.CreateObject("DebugView").AddComponent<SoftBody2DRenderer>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Shapes reach the mesh only through Draw, so call this after queuing them.
    /// </summary>
    private Mesh Drawn()
    {
        renderer.Draw();
        return renderer.SceneObject.GetComponent<MeshFilter>()!.mesh!;
    }

    /// <summary>
    /// Takes expected corners as x, y pairs in vertex order, so a change of winding or starting
    /// corner fails as well. Z is not compared. With no numbers it asserts an empty mesh.
    /// </summary>
    private static void AssertCorners(Mesh mesh, params float[] xy)
    {
        Assert.Equal(xy.Length / 2, mesh.VertexCount);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(xy[2 * i], mesh.Positions[i].X, 1e-5f);
            Assert.Equal(xy[2 * i + 1], mesh.Positions[i].Y, 1e-5f);
        }
    }

    [Fact]
    public void A_circle_is_a_fan_from_the_centre_starting_at_the_top_and_running_clockwise()
    {
        renderer.Initialize(new SquareGlyphFont());

        Assert.True(renderer.Circle(0, 0, 1, 1));
        var mesh = Drawn();

        float h = MathF.Sqrt(0.5f);
        // Ten vertices: the centre, eight rim points 45° apart, and the top one repeated to close
        // the fan. That gives eight triangles of three indices.
        AssertCorners(mesh, 0, 0, 0, 1, h, h, 1, 0, h, -h, 0, -1, -h, -h, -1, 0, -h, h, 0, 1);
        Assert.Equal(3 * 8, mesh.GetIndices(0).Length);
    }

    [Theory]
    [InlineData("line", new[] { 0f, -0.1f, 0f, 0.1f, 2f, 0.1f, 2f, -0.1f })]
    [InlineData("rect", new[] { 0f, -1f, 0f, 3f, 2f, 3f, 2f, -1f })]
    [InlineData("zero-length line", new float[0])]
    public void Lines_and_rectangles_are_quads(string shape, float[] corners)
    {
        renderer.Initialize(new SquareGlyphFont());

        switch (shape)
        {
            // A width of 0.2 puts the long edges 0.1 to either side of the line.
            case "line": renderer.Line(0, 0, 2, 0, 0.2f); break;
            // The first two numbers are the centre: (1, 1) with size 2 by 4 spans x from 0 to 2
            // and y from −1 to 3.
            case "rect": renderer.Rect(1, 1, 2, 4); break;
            case "zero-length line": renderer.Line(1, 1, 1, 1, 0.2f); break;
        }

        var mesh = Drawn();
        AssertCorners(mesh, corners);
        // A quad is two triangles, so six indices. A line without length has no direction to widen
        // across and must add nothing.
        Assert.Equal(corners.Length == 0 ? 0 : 6, mesh.GetIndices(0).Length);
    }

    [Theory]
    [InlineData(255, 1f)]
    [InlineData(0x00FF00, 0f)] // green packed as bytes: the low byte is 0, so black
    [InlineData(0x123480, 128f / 255f)]
    public void The_one_number_colour_is_a_gray_from_its_lowest_byte(int rgb, float gray)
    {
        renderer.Initialize(new SquareGlyphFont());

        // The colour is set before the rectangle because it applies to shapes queued after it. For
        // 0x123480 the low byte is 0x80 = 128, giving 128 / 255 ≈ 0.502 in all three channels.
        renderer.Color(rgb);
        renderer.Rect(0, 0, 1, 1);

        Assert.All(Drawn().Colors.ToArray(), c => Assert.Equal(new Color(gray, gray, gray, 1f), c));
    }

    [Fact]
    public void Solid_shapes_take_the_square_glyphs_centre_and_follow_a_texture_rebuild_with_one_subscription()
    {
        var font = new SquareGlyphFont();
        renderer.Initialize(font);
        // Repeated on purpose: a second subscription to the font's rebuild would show up below as
        // an extra lookup.
        renderer.Initialize(font);
        var meshRenderer = renderer.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(font.Material, meshRenderer.sharedMaterial);
        renderer.Rect(0, 0, 1, 1);
        Assert.All(Drawn().Uvs.ToArray(), uv => Assert.Equal(new Vector2(0.65f, 0.75f), uv));

        int lookups = font.SquareLookups;
        font.Rebuild(new Vector2(0.1f, 0.4f), new Vector2(0.3f, 0.2f));
        // Clearing first leaves only vertices made after the rebuild in the mesh, so the check on
        // all of them is fair. The new glyph corners (0.1, 0.4) and (0.3, 0.2) have their centre
        // at (0.2, 0.3).
        renderer.Clear();
        renderer.Rect(0, 0, 1, 1);

        Assert.Equal(lookups + 1, font.SquareLookups);
        Assert.All(Drawn().Uvs.ToArray(), uv =>
        {
            Assert.Equal(0.2f, uv.X, 1e-6f);
            Assert.Equal(0.3f, uv.Y, 1e-6f);
        });
    }

    [Fact]
    public void A_font_that_lacks_the_square_is_asked_for_it_first()
    {
        var font = new SquareGlyphFont(holdsSquareBeforeRequest: false);

        renderer.Initialize(font);

        // One request must be enough, and since it succeeds no warning may be logged.
        Assert.Equal(1, font.SquareRequests);
        renderer.Rect(0, 0, 1, 1);
        Assert.Equal(new Vector2(0.65f, 0.75f), Drawn().Uvs[0]);
        Assert.Empty(log);
    }

    [Fact]
    public void A_font_that_never_has_the_square_keeps_the_default_coordinate_and_says_so()
    {
        renderer.Initialize(new SquareGlyphFont(canHoldSquare: false));

        renderer.Rect(0, 0, 1, 1);
        Assert.Equal(new Vector2(0.5f, 0.5f), Drawn().Uvs[0]);
        var line = Assert.Single(log);
        Assert.Equal("[SoftBody2DRenderer] font 'SquareGlyph' has no \"■\" glyph; solid shapes keep texture coordinate (0.5, 0.5).", line.Text);
    }

    [Fact]
    public void A_polyline_is_one_mitred_strip_with_square_ends()
    {
        renderer.Initialize(new SquareGlyphFont());

        // The repeated point (2, 0) has to be dropped, as a segment without length has no
        // direction for a mitre. Three distinct points remain, giving two vertices each and two
        // segments of six indices.
        renderer.Lines([new(0, 0, 0), new(2, 0, 0), new(2, 0, 0), new(2, 2, 0)], 0.2f);

        // Right side first at each point; the corner's offset edges meet at (2.1, -0.1) and (1.9, 0.1).
        var mesh = Drawn();
        AssertCorners(mesh, 0, -0.1f, 0, 0.1f, 2.1f, -0.1f, 1.9f, 0.1f, 2.1f, 2, 1.9f, 2);
        Assert.Equal(3 * 4, mesh.GetIndices(0).Length);
    }

    /// <summary>
    /// Columns are start and direction of line A, the same for line B, whether they meet, and the
    /// point. Only x and y decide the meeting: in the first row the lines pass 7 apart in z and
    /// still count as meeting.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool, Vector3> Intersections => new()
    {
        // The x axis, rising in z, meets the vertical line x = 3 at t = 3: z comes from line A.
        { new(0, 0, 1), new(1, 0, 2), new(3, 5, 0), new(0, 1, 0), true, new(3, 0, 7) },
        { new(0, 0, 0), new(1, 1, 0), new(2, 0, 0), new(-1, 1, 0), true, new(1, 1, 0) },
        // Parallel lines never meet.
        { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(2, 0, 0), false, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Intersections))]
    public void Intersection_of_two_lines_each_given_by_a_point_and_a_direction(Vector3 aFrom, Vector3 aDirection, Vector3 bFrom, Vector3 bDirection, bool meets, Vector3 expected)
    {
        bool found = SoftBody2DRenderer.CalculateIntersection(aFrom, aDirection, bFrom, bDirection, out var point);

        Assert.Equal(meets, found);
        Assert.Equal(expected, point);
    }
}
