/*
 * Checks how TextMesh turns strings into textured quads in a ShapeMesh, for a single line (Text)
 * and for a wrapped block (TextBlock). A font with fixed metrics replaces a real one, so each
 * expected position can be worked out by hand, and it records what was requested from it. Each
 * test lays out text, calls Drawn to upload and copy the positions, and compares them with corners
 * computed by Quad. Most calls use pivot (0, 1) at the origin, which puts the box's top-left
 * corner at (0, 0) and makes lower lines negative in y.
 */
using static TextMesh;

namespace Ragdrag.Game.Tests.Geometry;

public class TextMeshTests
{
    /// <summary>
    /// The pixel size at which glyphs are requested. Text drawn at this same size has a scale of 1,
    /// so the expected numbers are plain font pixels.
    /// </summary>
    private const int FontPixels = 30;

    private readonly FixedMetricsFont font = new();
    private readonly ShapeMesh shapes = new();
    private readonly TextMesh text;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the shapes and the font's records start
    /// out empty. Clear opens the frame that the text is drawn into.
    /// </summary>
    public TextMeshTests()
    {
        shapes.Initialize();
        shapes.Clear();
        text = new TextMesh(shapes, font, FontPixels);
    }

    /// <summary>
    /// Returns a copy, so the positions remain valid after a later Clear or Draw.
    /// </summary>
    private Vector3[] Drawn()
    {
        shapes.Draw();
        return shapes.mesh!.Positions.ToArray();
    }

    /// <summary>
    /// The corners a glyph gets with its pen at x on the line whose top is at <paramref name="top"/>: its box
    /// stands on the baseline one ascent below. Top-left, top-right, bottom-right, bottom-left.
    /// </summary>
    private static Vector3[] Quad(CharacterInfo glyph, float x, float top, float scale)
    {
        float baseline = top - FixedMetricsFont.Ascent * scale;
        return
        [
            new(x + glyph.minX * scale, baseline + glyph.maxY * scale, 0f),
            new(x + glyph.maxX * scale, baseline + glyph.maxY * scale, 0f),
            new(x + glyph.maxX * scale, baseline + glyph.minY * scale, 0f),
            new(x + glyph.minX * scale, baseline + glyph.minY * scale, 0f),
        ];
    }

    /// <summary>
    /// Same corner order as Quad, so entry i of both describes the same vertex.
    /// </summary>
    private static Vector2[] Uvs(CharacterInfo glyph) => [glyph.uvTopLeft, glyph.uvTopRight, glyph.uvBottomRight, glyph.uvBottomLeft];

    private static void AssertClose(Vector3[] expected, ReadOnlySpan<Vector3> actual, float tolerance = 1e-4f)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) <= tolerance, $"vertex {i}: expected {expected[i]}, got {actual[i]}");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(15f)]
    [InlineData(0.25f)]
    public void Characters_advance_the_pen_by_their_scaled_advance(float fontSize)
    {
        // Sizes 30, 15 and 0.25 give scales 1, 0.5 and 1/120. At 15 the second letter therefore
        // starts at 10 * 0.5 = 5.
        float scale = fontSize / FontPixels;
        text.Text("AB", fontSize, 0f, 0f, 100f, 20f, 0f, 1f, FontStyle.Bold);

        var drawn = Drawn();
        AssertClose([.. Quad(FixedMetricsFont.A, 0f, 0f, scale), .. Quad(FixedMetricsFont.B, 10f * scale, 0f, scale)], drawn, 1e-6f);
        Assert.Equal([.. Uvs(FixedMetricsFont.A), .. Uvs(FixedMetricsFont.B)], shapes.mesh!.Uvs.ToArray());
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], shapes.mesh.GetIndices(0).ToArray());
        Assert.Equal([("AB", FontPixels, FontStyle.Bold), ("■", FontPixels, FontStyle.Bold)], font.Requests);
        Assert.All(font.Lookups, l => Assert.Equal((FontPixels, FontStyle.Bold), (l.Size, l.Style)));
    }

    [Fact]
    public void The_box_is_placed_by_its_pivot()
    {
        // Pivot in the middle of a 40 x 20 box at (10, 10): the box spans x -10..30 and y 0..20.
        text.Text("A", FontPixels, 10f, 10f, 40f, 20f, 0.5f, 0.5f);
        AssertClose(Quad(FixedMetricsFont.A, -10f, 20f, 1f), Drawn());
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0f, 0f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Top, 39.5f, 0f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Top, 79f, 0f)]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Middle, 0f, -15f)]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Bottom, 0f, -30f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 79f, -30f)]
    public void Alignment_moves_only_the_quads_of_this_call(HorizontalAlignment horizontal, VerticalAlignment vertical, float dx, float dy)
    {
        // "AB" is 10 + 11 = 21 wide and one 20-pixel line high, in a 100 x 50 box.
        shapes.BeginShape(ShapeMode.QUADS);
        // This quad was committed before the text. Alignment shifts vertices after they are
        // written, so a shift that started too early would move it.
        for (int i = 0; i < 4; i++) shapes.Vertex(i, i, 0f);
        shapes.EndShape();

        text.Text("AB", FontPixels, 0f, 0f, 100f, 50f, 0f, 1f, FontStyle.Normal, horizontal, vertical);

        // The free space is 100 - 21 = 79 across and 50 - 20 = 30 down. Centre and middle take
        // half of it, 39.5 and 15; right and bottom take all of it.
        var offset = new Vector3(dx, dy, 0f);
        Vector3[] expectedText = [.. Quad(FixedMetricsFont.A, 0f, 0f, 1f), .. Quad(FixedMetricsFont.B, 10f, 0f, 1f)];
        AssertClose([new(0f, 0f, 0f), new(1f, 1f, 0f), new(2f, 2f, 0f), new(3f, 3f, 0f), .. expectedText.Select(v => v + offset)], Drawn());
    }

    [Fact]
    public void The_alignment_offset_is_not_transformed_by_the_matrix_and_text_takes_the_fill_colour()
    {
        shapes.Scale(2f);
        shapes.Color(255, 0, 0, 255);
        text.Text("A", FontPixels, 0f, 0f, 100f, 20f, 0f, 1f, FontStyle.Normal, HorizontalAlignment.Center);

        // Positions carry the matrix; the offset (100 - 9) / 2 is added afterwards, unscaled.
        AssertClose(Quad(FixedMetricsFont.A, 0f, 0f, 1f).Select(v => v * 2f + new Vector3(45.5f, 0f, 0f)).ToArray(), Drawn());
        Assert.All(shapes.mesh!.Colors.ToArray(), c => Assert.Equal(Color.Red, c));
    }

    [Theory]
    [InlineData("A\nB", 4)]
    [InlineData("\nAB", 0)]
    [InlineData("", 0)]
    public void Only_the_first_line_is_drawn(string value, int expectedVertices)
    {
        // An earlier shape that must stay in place, even when the first line is empty and
        // alignment has no quad to move.
        shapes.BeginShape(ShapeMode.TRIANGLES);
        shapes.Vertex(1f, 2f, 3f);
        shapes.Vertex(1f, 2f, 3f);
        shapes.Vertex(1f, 2f, 3f);
        shapes.EndShape();

        text.Text(value, FontPixels, 0f, 0f, 100f, 20f, 0f, 1f, FontStyle.Normal, HorizontalAlignment.Center, VerticalAlignment.Middle);

        var drawn = Drawn();
        Assert.Equal(3 + expectedVertices, drawn.Length);
        Assert.All(drawn.Take(3), v => Assert.Equal(new Vector3(1f, 2f, 3f), v));
        // Only "A", 9 wide, counts for centring: (100 - 9) / 2 = 45.5. The line is as high as the
        // box, so the middle alignment adds nothing in y.
        if (expectedVertices > 0) AssertClose(Quad(FixedMetricsFont.A, 0f, 0f, 1f).Select(v => v + new Vector3(45.5f, 0f, 0f)).ToArray(), drawn.AsSpan(3));
    }

    [Fact]
    public void A_tab_is_laid_out_as_a_space()
    {
        text.Text("\tA", FontPixels, 0f, 0f, 100f, 20f, 0f, 1f);
        // The tab advances by 6, like a space, and still gets a quad of its own.
        AssertClose([.. Quad(FixedMetricsFont.Space, 0f, 0f, 1f), .. Quad(FixedMetricsFont.A, 6f, 0f, 1f)], Drawn());
        Assert.Equal(Uvs(FixedMetricsFont.Space), shapes.mesh!.Uvs[..4].ToArray());
    }

    [Fact]
    public void A_missing_character_is_drawn_with_the_square()
    {
        text.Text("AZA", FontPixels, 0f, 0f, 100f, 20f, 0f, 1f);

        // The square brings its own advance: it starts at 10 and moves the pen by 8, so the last
        // letter lands at 18.
        AssertClose([.. Quad(FixedMetricsFont.A, 0f, 0f, 1f), .. Quad(FixedMetricsFont.Square, 10f, 0f, 1f), .. Quad(FixedMetricsFont.A, 18f, 0f, 1f)], Drawn());
        Assert.Equal(Uvs(FixedMetricsFont.Square), shapes.mesh!.Uvs[4..8].ToArray());
    }

    [Fact]
    public void Without_the_square_a_missing_character_gets_an_empty_quad_and_no_advance()
    {
        var bare = new TextMesh(shapes, new FixedMetricsFont(hasFallback: false), FontPixels);
        bare.Text("ZA", FontPixels, 0f, 0f, 100f, 20f, 0f, 1f);

        // Empty metrics put the four corners on one point of the baseline. The quad is still
        // written, which keeps four vertices per character, and the next letter starts at 0.
        AssertClose([.. Quad(default, 0f, 0f, 1f), .. Quad(FixedMetricsFont.A, 0f, 0f, 1f)], Drawn());
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Top)]
    public void A_block_of_one_line_that_fits_is_laid_out_as_Text(HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        text.Text("AB A", 15f, 3f, 4f, 100f, 50f, 0.2f, 0.7f, FontStyle.Normal, horizontal, vertical);
        var line = Drawn();
        // Without this Clear the block would be added behind the line and the comparison would see
        // both. The results are compared exactly, without tolerance.
        shapes.Clear();
        text.TextBlock("AB A", 15f, 3f, 4f, 100f, 50f, 0.2f, 0.7f, FontStyle.Normal, horizontal, vertical);
        Assert.Equal(line, Drawn());
    }

    /// <summary>
    /// A line's last letter counts by a smaller width than its advance: "AB" measures 21, although
    /// a character after it starts at 22. In the row with two blanks, the first keeps its quad at
    /// 22, past what fits in 25, and the second is dropped. In the last row two letters end at 19,
    /// and a third would end at 29.
    /// </summary>
    public static TheoryData<string, float, HorizontalOverflow, VerticalOverflow, string, float[]> Blocks => new()
    {
        // Each row: text, box width, overflows, the characters that get a quad, and the (pen x, line top) of each.
        { "A\nB", 100f, HorizontalOverflow.Wrap, VerticalOverflow.Overflow, "AB", [0f, 0f, 0f, -20f] },
        // The 30-high box has no room for a second 20-pixel line.
        { "A\nB", 100f, HorizontalOverflow.Wrap, VerticalOverflow.Truncate, "A", [0f, 0f] },
        // "AB " fits in 30; the next "AB" would end at 28 + 21 = 49 and moves to the next line.
        { "AB AB", 30f, HorizontalOverflow.Wrap, VerticalOverflow.Overflow, "AB AB", [0f, 0f, 10f, 0f, 22f, 0f, 0f, -20f, 10f, -20f] },
        { "AB AB", 30f, HorizontalOverflow.Overflow, VerticalOverflow.Overflow, "AB AB", [0f, 0f, 10f, 0f, 22f, 0f, 28f, 0f, 38f, 0f] },
        // The blank a line wraps at does not start the next line.
        { "AB  AB", 25f, HorizontalOverflow.Wrap, VerticalOverflow.Overflow, "AB AB", [0f, 0f, 10f, 0f, 22f, 0f, 0f, -20f, 10f, -20f] },
        // A word wider than the box breaks between characters.
        { "AAAA", 25f, HorizontalOverflow.Wrap, VerticalOverflow.Overflow, "AAAA", [0f, 0f, 10f, 0f, 0f, -20f, 10f, -20f] },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_block_breaks_at_line_feeds_wraps_words_and_truncates(
        string value, float width, HorizontalOverflow horizontal, VerticalOverflow vertical, string drawnCharacters, float[] pens)
    {
        // The box is 30 high, enough for one line of 20 but not for two, which is why the vertical
        // overflow mode decides whether a second line appears.
        text.TextBlock(value, FontPixels, 0f, 0f, width, 30f, 0f, 1f, FontStyle.Normal, HorizontalAlignment.Left, VerticalAlignment.Top, horizontal, vertical);

        var expected = new List<Vector3>();
        for (int i = 0; i < drawnCharacters.Length; i++)
        {
            var glyph = drawnCharacters[i] switch { 'A' => FixedMetricsFont.A, 'B' => FixedMetricsFont.B, _ => FixedMetricsFont.Space };
            // pens holds two numbers per drawn character, so it must be twice as long as
            // drawnCharacters.
            expected.AddRange(Quad(glyph, pens[2 * i], pens[2 * i + 1], 1f));
        }
        AssertClose([.. expected], Drawn());
    }

    [Fact]
    public void Each_line_of_a_block_is_aligned_on_its_own_and_the_block_as_a_whole()
    {
        // Lines 9 and 21 wide in a 100 x 50 box; two 20-pixel lines leave 10 below.
        text.TextBlock("A\nAB", FontPixels, 0f, 0f, 100f, 50f, 0f, 1f, FontStyle.Normal, HorizontalAlignment.Right, VerticalAlignment.Bottom);
        // Each line moves by its own free width: 100 - 9 = 91 and 100 - 21 = 79, with "B" one
        // advance further at 89. Both share the vertical shift of 50 - 40 = 10, so their tops are
        // at -10 and -30.
        AssertClose([.. Quad(FixedMetricsFont.A, 91f, -10f, 1f), .. Quad(FixedMetricsFont.A, 79f, -30f, 1f), .. Quad(FixedMetricsFont.B, 89f, -30f, 1f)], Drawn());
    }
}
