using System.Globalization;
using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>
/// The geometry demo at 540x960: the camera 10 in front of the plane z = 0 with a 50° field of view
/// puts a world unit at 102.9 pixels, the origin at (270, 480). The shapes use unlit vertex
/// colours, so their pixels carry the colours the demo gives them.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class GeometryWindowTests(AppWindowSession session)
{
    private const int Tolerance = 10;
    private static readonly Rgba LineColour = new(20, 70, 140, 255);
    private const int LineTop = 530, LineBottom = 595;

    private PngImage Shot => session.Screenshot("Geometry", frames: 30);

    /// <summary>
    /// Points inside each shape ("x,y" pixels) and the colour they show; -1 marks a channel that varies
    /// across the shape or with its motion (the fan turns, the strips ripple, the checker pulses).
    /// </summary>
    [WindowTheory]
    [InlineData("TRIANGLES, red", "85,230 60,255 110,255", 240, 90, 70)]
    [InlineData("TRIANGLES, yellow", "128,182 115,168 142,168", 250, 200, 60)]
    [InlineData("TRIANGLE_FAN, one green across the disc", "270,212 310,212 230,212 270,172 270,252 298,240 241,183", -1, 160, -1)]
    [InlineData("TRIANGLE_STRIP, one red along the band", "395,212 420,212 445,212 470,212 495,212", 90, -1, -1)]
    [InlineData("QUADS, purple bottom left and top right", "141,423 198,367", 170, 90, 220)]
    [InlineData("QUADS, white top left and bottom right", "141,367 198,423", 245, 245, 245)]
    [InlineData("QUAD_STRIP, orange along the ribbon", "310,392 340,392 370,392 400,392 425,392", 255, -1, 40)]
    public void Each_shape_mode_shows_its_colours_where_it_is_drawn(string shape, string points, int r, int g, int b)
    {
        var shot = Shot;
        foreach (var point in points.Split(' '))
        {
            var xy = point.Split(',');
            int x = int.Parse(xy[0], CultureInfo.InvariantCulture), y = int.Parse(xy[1], CultureInfo.InvariantCulture);
            var c = shot[x, y];
            bool matches = (r < 0 || Math.Abs(c.R - r) <= Tolerance) && (g < 0 || Math.Abs(c.G - g) <= Tolerance) && (b < 0 || Math.Abs(c.B - b) <= Tolerance);
            Assert.True(matches, $"{shape}: ({x}, {y}) is {c}, expected ({r}, {g}, {b})");
        }
    }

    [WindowTheory]
    [InlineData("the title", 130, 30, 410, 90, 30, 30, 40, 400)]
    [InlineData("the TRIANGLES label", 30, 285, 160, 312, 30, 30, 40, 80)]
    [InlineData("the QUAD_STRIP label", 300, 462, 440, 490, 30, 30, 40, 80)]
    [InlineData("the line of text", 60, LineTop, 480, LineBottom, 20, 70, 140, 300)]
    public void Each_text_shows_its_glyphs_in_its_colour_in_its_band(string text, int left, int top, int right, int bottom, int r, int g, int b, int minimum)
    {
        int count = Shot.Count(left, top, right, bottom, c => c.IsNear(r, g, b, 12));
        Assert.True(count >= minimum, $"{text}: {count} pixels of its colour");
    }

    /// <summary>
    /// Letters stand on one baseline: the lowest ink pixel of most glyphs (runs of ink columns) lies on one
    /// row, give or take a pixel; only descenders (p, q, g, y) and the underscore reach lower, and nothing
    /// ends above it.
    /// </summary>
    [WindowTheory]
    [InlineData("the title", 100, 20, 440, 110, 30, 30, 40)]
    [InlineData("the QUAD_STRIP label", 290, 455, 450, 500, 30, 30, 40)]
    [InlineData("the line of text", 40, LineTop, 500, LineBottom, 20, 70, 140)]
    public void Each_text_stands_on_one_baseline(string text, int left, int top, int right, int bottom, int r, int g, int b)
    {
        var shot = Shot;
        var glyphBottoms = new List<int>();
        int glyphBottom = -1;
        for (int x = left; x <= right; x++)
        {
            int low = -1;
            for (int y = top; y < bottom && x < right; y++)
                if (shot[x, y].IsNear(r, g, b, 40)) low = y;
            if (low >= 0) glyphBottom = Math.Max(glyphBottom, low);
            else if (glyphBottom >= 0)
            {
                glyphBottoms.Add(glyphBottom);
                glyphBottom = -1;
            }
        }
        Assert.True(glyphBottoms.Count >= 5, $"{text}: only {glyphBottoms.Count} glyphs");
        int baseline = glyphBottoms.GroupBy(y => y).MaxBy(rows => rows.Count())!.Key;
        double onBaseline = glyphBottoms.Count(y => Math.Abs(y - baseline) <= 1) / (double)glyphBottoms.Count;
        string bottoms = string.Join(' ', glyphBottoms);
        Assert.True(onBaseline >= 0.75, $"{text}: {onBaseline:P0} of {glyphBottoms.Count} glyphs end on row {baseline}: {bottoms}");
        Assert.True(glyphBottoms.Min() >= baseline - 1, $"{text}: a glyph ends above the baseline row {baseline}: {bottoms}");
    }

    [WindowFact]
    public void The_line_of_text_is_one_centred_row_with_nothing_of_its_colour_elsewhere()
    {
        var shot = Shot;
        bool isLine(Rgba c) => c.IsNear(LineColour.R, LineColour.G, LineColour.B, 12);
        var line = shot.Measure(0, LineTop, shot.Width, LineBottom, isLine);
        Assert.InRange(line.X, 255, 285);
        Assert.Equal(line.Count, shot.Count(0, 0, shot.Width, shot.Height, isLine));
    }

    [WindowFact]
    public void The_tube_runs_through_every_marker_below_the_text()
    {
        var shot = Shot;
        // Teal in every shade the light gives it, unlike the cream sky and the demo's other colours down there.
        static bool isTube(Rgba c) => c.R + 50 < c.G && c.R + 50 < c.B;
        // The markers stand 0.84 apart from x = -2.1 at y = -2.8 and swing 0.6 up and down; the tube is 0.44 thick.
        foreach (int x in new[] { 60, 140, 227, 313, 400, 480 })
        {
            int count = shot.Count(x, 640, x + 1, 900, isTube);
            Assert.True(count >= 20, $"column {x}: {count} tube pixels");
        }
        Assert.Equal(0, shot.Count(0, 280, shot.Width, 640, isTube));
    }
}
