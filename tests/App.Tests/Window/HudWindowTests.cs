using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>The HUD's readability in the game's first frames at 540x960: dark rings round the white text, rounded panels.</summary>
[Collection(AppWindowCollection.Name)]
public sealed class HudWindowTests(AppWindowSession session)
{
    private PngImage Shot => session.Screenshot("Game", frames: 8);

    private static bool IsWhite(Rgba c) => c.R >= 235 && c.G >= 235 && c.B >= 235;

    /// <summary>WCAG relative luminance of an sRGB pixel.</summary>
    private static double Luminance(Rgba c)
    {
        static double Linear(byte v) => v / 255.0 <= 0.04045 ? v / 255.0 / 12.92 : Math.Pow((v / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [WindowTheory]
    [InlineData("level number", 125, 30, 325, 95)]
    [InlineData("header", 40, 110, 500, 150)]
    public void WhiteTextOverTheSceneIsRingedDarkEnoughToRead(string what, int left, int top, int right, int bottom)
    {
        var shot = Shot;
        var white = new Rgba(255, 255, 255, 255);
        int edges = 0, readable = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left + 3; x < right; x++)
            {
                // The left edge of a glyph stroke: the ring lies just outside it.
                if (!IsWhite(shot[x, y]) || IsWhite(shot[x - 1, y]) || IsWhite(shot[x - 2, y])) continue;
                edges++;
                if (Contrast(white, shot[x - 2, y]) >= 4.5) readable++;
            }
        }
        Assert.True(edges >= 40, $"{edges} glyph edges in the {what}");
        Assert.True(readable >= edges * 0.9, $"{readable} of {edges} glyph edges of the {what} are ringed at 4.5:1 or more");
    }

    [WindowFact]
    public void TheLevelPanelHasRoundedCorners()
    {
        var shot = Shot;
        // The panel spans x 125–325, y 30–95: its box corners show the sky, its edges' middles the panel.
        var sky = shot[115, 62];
        foreach (var (x, y) in new[] { (126, 31), (323, 31), (126, 93), (323, 93) })
            Assert.True(shot[x, y].IsNear(sky.R, sky.G, sky.B, 30), $"corner ({x}, {y}) is {shot[x, y]}, the sky {sky}");
        foreach (var (x, y) in new[] { (127, 62), (322, 62), (225, 32), (225, 93) })
            Assert.True(shot[x, y].B + 30 <= sky.B, $"edge ({x}, {y}) is {shot[x, y]}, the sky {sky}");
    }
}
