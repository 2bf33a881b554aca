using Ragdrag.Platform.Raylib;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The result screens as drawn in the window: a frosted pane that is blurred, texts that read on it, a screen on every frame of its wait and the next level's first.</summary>
[Collection(WindowCollection.Name)]
public sealed class ResultScreenWindowTests(WindowSession session)
{
    private static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance)
        => Math.Abs(p.R - c.R * 255f) <= tolerance && Math.Abs(p.G - c.G * 255f) <= tolerance && Math.Abs(p.B - c.B * 255f) <= tolerance;

    /// <summary>Top-row-first pixel rows and columns of a rect given bottom-left up.</summary>
    private static (int Left, int Top, int Right, int Bottom) Pixels(Rect r, int height)
        => ((int)MathF.Ceiling(r.X), height - (int)(r.Y + r.Height), (int)(r.X + r.Width), height - (int)MathF.Ceiling(r.Y));

    /// <summary>What the screen shows after the outcome key and the pop-in, with the texts and pane it shows.</summary>
    private (FrameCapture Shot, ShownText[] Texts, (int Left, int Top, int Right, int Bottom) Pane) ScreenAfterThePop(Key key, string path)
    {
        return session.Run(window =>
        {
            using var game = new GameWindow(window, level: 3);
            game.Run(5);
            game.Press(key);
            game.Run((int)(ResultScreen.PopSeconds * 60f) + 4);
            var shot = game.Shot();
            var root = game.Engine.Scene.Find(path + "/Root")!;
            Assert.True(root.ActiveSelf);
            var texts = Shown(root, shot.Height);
            var pane = Pixels(game.Engine.Scene.Find(path + "/Root/Backdrop")!.GetComponent<RectTransform>()!.ScreenRect, shot.Height);
            return (shot, texts, pane);
        });
    }

    /// <summary>A text the screen shows: its fill, its box on screen, and the rows its glyphs and ring can reach.</summary>
    private readonly record struct ShownText(string Name, Color Fill, (int Left, int Top, int Right, int Bottom) Box, int GlyphTop, int GlyphBottom);

    private static ShownText[] Shown(SceneObject root, int height) => root.GetComponentsInChildren<Text>()
        .Where(t => !string.IsNullOrWhiteSpace(t.text))
        .Select(t =>
        {
            var box = Pixels(t.RectTransform.ScreenRect, height);
            float pixelSize = t.fontSize * t.RectTransform.ScreenRect.Height / t.RectTransform.LocalRect.Height;
            int middle = (box.Top + box.Bottom) / 2, reach = (int)(0.7f * pixelSize) + 4;
            return new ShownText(t.SceneObject.Name, t.color, box, middle - reach, middle + reach);
        }).ToArray();

    /// <summary>The pane's rows that no text's glyphs reach.</summary>
    private static List<int> BareRows((int Left, int Top, int Right, int Bottom) pane, ShownText[] texts)
    {
        var rows = new List<int>();
        for (int y = pane.Top + 2; y < pane.Bottom - 2; y++)
            if (texts.All(t => y < t.GlyphTop || y > t.GlyphBottom)) rows.Add(y);
        return rows;
    }

    /// <summary>A white wall left of the view's centre and a black one right of it, just in front of the camera: one sharp edge down the middle of the picture.</summary>
    private static void SharpEdgeInFrontOfTheCamera(Engine engine)
    {
        var camera = Data.game!.mainCamera!.Transform;
        foreach (var (side, color) in new[] { (-1f, Color.White), (1f, Color.Black) })
        {
            var wall = engine.Scene.CreateObject("Edge");
            wall.Transform.SetPositionAndRotation(camera.Position + Vector3.Transform(new Vector3(side * 5f, 0f, 1f), camera.Rotation), camera.Rotation);
            wall.Transform.LocalScale = new Vector3(10f, 20f, 0.01f);
            wall.AddComponent<MeshFilter>().mesh = MeshLibrary.For(engine).Get("Cube");
            wall.AddComponent<MeshRenderer>().sharedMaterial = new Material(Material.UnlitShader, color);
        }
    }

    [WindowTheory]
    [InlineData(Key.Up, "Canvas/ClearLevel")]
    [InlineData(Key.Down, "Canvas/FailLevel")]
    public void ASharpEdgeBehindThePaneShowsAsASoftRampAndStaysSharpBesideIt(Key key, string path)
    {
        var (profile, above, rows) = session.Run(window =>
        {
            using var game = new GameWindow(window, level: 3);
            game.Run(5);
            game.Press(key);
            SharpEdgeInFrontOfTheCamera(game.Engine);
            game.Run((int)(ResultScreen.PopSeconds * 60f) + 4);
            // The texts stand aside, so every row of the pane shows the edge.
            foreach (var text in game.Engine.Scene.Find(path + "/Root")!.GetComponentsInChildren<Text>()) text.Enabled = false;
            var shot = game.Shot();
            var pane = Pixels(game.Engine.Scene.Find(path + "/Root/Backdrop")!.GetComponent<RectTransform>()!.ScreenRect, shot.Height);
            var bare = BareRows(pane, []);
            double[] Row(int y) => Enumerable.Range(0, shot.Width).Select(x => Wcag.Luminance(shot.GetPixel(x, y))).ToArray();
            return (Row(bare[bare.Count / 2]), Row(pane.Top - 20), bare.Count);
        });
        Assert.True(rows >= 60, $"{rows} bare rows in the pane");

        // 10 % to 90 % of the step, in pixels, along a row.
        static double RiseWidth(double[] row)
        {
            double lo = row[20..^20].Min(), hi = row[20..^20].Max();
            int first = Array.FindIndex(row, 20, l => l < hi - 0.1 * (hi - lo));
            int last = Array.FindLastIndex(row, row.Length - 21, l => l > lo + 0.1 * (hi - lo));
            return last - first;
        }
        Assert.True(profile[30] > 4 * profile[^30], $"the pane still shows the light and the dark side: {profile[30]:0.000}, {profile[^30]:0.000}");
        Assert.True(RiseWidth(above) <= 4, $"above the pane the edge is sharp, {RiseWidth(above)} px");
        // A blur of two and a half capture pixels (20 screen pixels) each way spreads it over some 50 px.
        Assert.True(RiseWidth(profile) >= 36, $"in the pane the edge rises over {RiseWidth(profile)} px");
    }

    [WindowTheory]
    [InlineData(Key.Up, "Canvas/ClearLevel")]
    [InlineData(Key.Down, "Canvas/FailLevel")]
    public void EveryTextReadsAtFourAndAHalfToOneAgainstThePaneItSitsOn(Key key, string path)
    {
        var (shot, texts, pane) = ScreenAfterThePop(key, path);
        var rows = BareRows(pane, texts);
        double paneLightest = 0, paneDarkest = 1;
        foreach (int y in rows)
            for (int x = pane.Left + 2; x < pane.Right - 2; x++)
            {
                double l = Wcag.Luminance(shot.GetPixel(x, y));
                paneLightest = Math.Max(paneLightest, l);
                paneDarkest = Math.Min(paneDarkest, l);
            }
        Assert.True(rows.Count >= 20, $"{rows.Count} bare rows in the pane");
        foreach (var (name, fill, (left, top, right, bottom), _, _) in texts)
        {
            var glyph = new List<double>();
            for (int y = Math.Max(top, 0); y < Math.Min(bottom, shot.Height); y++)
                for (int x = Math.Max(left, 0); x < Math.Min(right, shot.Width); x++)
                    if (Near(shot.GetPixel(x, y), fill, 12)) glyph.Add(Wcag.Luminance(shot.GetPixel(x, y)));
            Assert.True(glyph.Count >= 60, $"{name}: {glyph.Count} pixels of its fill");
            glyph.Sort();
            double text = glyph[glyph.Count / 2];
            // Against the pane's lightest pixel for a light text, its darkest for a dark one.
            double contrast = text > paneLightest ? (text + 0.05) / (paneLightest + 0.05) : (paneDarkest + 0.05) / (text + 0.05);
            Assert.True(contrast >= 4.5, $"{name} reads at {contrast:0.00}:1 on its pane");
        }
    }

    [WindowFact]
    public void TheClearScreenShowsOnTheFirstAndLastFramesOfItsWaitAndTheNextLevelsFirstFrame()
    {
        var titles = session.Run(window =>
        {
            using var game = new GameWindow(window, level: 3);
            game.Run(5);
            game.Press(Key.Up);
            var title = game.Engine.Scene.Find("Canvas/ClearLevel/Root/Title")!.GetComponent<Text>()!;
            var fill = title.color;
            var level = Data.level;
            int Gold(FrameCapture shot)
            {
                int count = 0;
                for (int y = 0; y < shot.Height; y++)
                    for (int x = 0; x < shot.Width; x++)
                        if (Near(shot.GetPixel(x, y), fill, 24)) count++;
                return count;
            }
            var counts = new List<int> { Gold(game.Shot()) };
            FrameCapture last = game.Shot();
            while (Data.level == level)
            {
                var shot = game.Shot();
                if (Data.level != level)
                {
                    counts.Add(Gold(last));
                    counts.Add(Gold(shot));
                    break;
                }
                last = shot;
            }
            return counts;
        });
        Assert.Equal(3, titles.Count);
        foreach (int gold in titles) Assert.True(gold >= 1000, $"title pixels on the first, last and next level's first frame: {string.Join(", ", titles)}");
    }
}
