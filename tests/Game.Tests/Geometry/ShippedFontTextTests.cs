/*
 * Lays out a short text with fonts loaded from the content folder and compares each quad with the
 * metrics the font reports for that character. The test walks the characters with its own pen,
 * starting at the left of the box, and derives the shared baseline from the font's ascent. Besides
 * matching the numbers, it checks that each character sits visibly on, across or under the
 * baseline.
 */
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Rendering.Fonts;

namespace Ragdrag.Game.Tests.Geometry;

/// <summary>Text laid out with the fonts the game ships, glyphs as the rasteriser made them.</summary>
public class ShippedFontTextTests
{
    private const int FontPixels = 30;
    /// <summary>
    /// One font pixel in world units, 0.3 / 30 = 0.01. The 0.3 must match the size given to Text
    /// below.
    /// </summary>
    private const float Scale = 0.3f / FontPixels;
    // The line's box: pivot (2, 1) in its middle, 5 x 0.5, so the line's top is at y = 1.25.
    private const float LineTop = 1.25f, BoxLeft = -0.5f;

    private enum Stance { OnBaseline, Descends, BelowBaseline }

    [Theory]
    [InlineData("Fonts/DejaVuSans")]
    [InlineData("Fonts/mplus-1c-heavy")]
    public void Glyphs_stand_on_one_baseline_with_the_rasterisers_boxes(string fontPath)
    {
        const string text = "Ag_xy";
        // One entry for each character of the text, in the same order; both have to be changed
        // together.
        Stance[] stances = [Stance.OnBaseline, Stance.Descends, Stance.BelowBaseline, Stance.OnBaseline, Stance.Descends];
        var font = new FontLibrary(ResourceStore.FindContentRoot()).Load(fontPath);
        var shapes = new ShapeMesh();
        shapes.Initialize();
        shapes.Clear();

        new TextMesh(shapes, font, FontPixels).Text(text, 0.3f, 2f, 1f, 5f, 0.5f, 0.5f, 0.5f);
        shapes.Draw();

        var positions = shapes.mesh!.Positions;
        var uvs = shapes.mesh.Uvs;
        Assert.Equal(4 * text.Length, positions.Length);
        // The ascent is in font pixels and the line's top in world units, hence the factor.
        float baseline = LineTop - Scale * font.GetAscent(FontPixels);
        float pen = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            Assert.True(font.GetCharacterInfo(text[i], out var glyph, FontPixels), $"'{text[i]}' missing");
            var quad = positions.Slice(4 * i, 4);
            // Corners run top-left, top-right, bottom-right, bottom-left, so index 3 supplies the
            // bottom and index 1 the right side.
            float left = quad[0].X, right = quad[1].X, top = quad[0].Y, bottom = quad[3].Y;
            string what = $"{fontPath} '{text[i]}': quad x {left}..{right}, y {bottom}..{top}, baseline {baseline}";

            // The quad is the rasteriser's ink box, put at the pen on the shared baseline.
            Assert.True(MathF.Abs(left - (BoxLeft + pen + glyph.minX * Scale)) < 1e-4f, what);
            Assert.True(MathF.Abs(right - left - (glyph.maxX - glyph.minX) * Scale) < 1e-4f, what);
            Assert.True(MathF.Abs(top - bottom - (glyph.maxY - glyph.minY) * Scale) < 1e-4f, what);
            Assert.True(MathF.Abs(bottom - (baseline + glyph.minY * Scale)) < 1e-4f, what);
            Assert.Equal([glyph.uvTopLeft, glyph.uvTopRight, glyph.uvBottomRight, glyph.uvBottomLeft], uvs.Slice(4 * i, 4).ToArray());
            Assert.True(top <= LineTop + 1e-4f, $"{what}: reaches above the line's top");

            switch (stances[i])
            {
                case Stance.OnBaseline:
                    // One font pixel of play is allowed, since the ink box of a standing letter
                    // need not end exactly on the baseline.
                    Assert.True(MathF.Abs(bottom - baseline) <= Scale, $"{what}: does not stand on the baseline");
                    break;
                case Stance.Descends:
                    // More than 2 pixels below and more than 5 above: the letter has to cross the
                    // baseline clearly, not by rounding.
                    Assert.True(bottom < baseline - 2f * Scale && top > baseline + 5f * Scale, $"{what}: does not reach below the baseline from above it");
                    break;
                case Stance.BelowBaseline:
                    Assert.True(top <= baseline + Scale, $"{what}: is not below the baseline");
                    break;
            }
            // The pen moves by the advance, not by the width of the ink box, so the gap between
            // letters comes from the font.
            pen += glyph.advance * Scale;
        }
    }
}
