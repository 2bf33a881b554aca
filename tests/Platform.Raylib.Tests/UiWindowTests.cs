/*
 * Checks UI rendering by pixels: each test builds a scene with a camera and a scaled canvas, draws
 * it in the shared hidden window, and compares the screenshot with what layout or raycasting
 * reports. Scene work goes through session.Run because the window belongs to one thread, and the
 * engine is disposed before that call returns. The assertions then run on the test's own thread
 * using only the returned capture and coordinates. Sizes are given in reference units, which come
 * out halved in pixels, and heights must be flipped between UI space and screenshot rows.
 */
using System.Numerics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Rendering.Fonts;
using Ragdrag.Platform.Scene;
using Ragdrag.Platform.UI;
using UiImage = Ragdrag.Platform.UI.Image;

namespace Ragdrag.Platform.Raylib.Tests;

/// <summary>
/// Joining the collection is what lets xunit pass the shared session to the constructor.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests(WindowSession session)
{
    /// <summary>
    /// Opaque black, so an untouched pixel reads exactly (0, 0, 0, 255) and has brightness 0; the
    /// tests below rely on both.
    /// </summary>
    private static readonly Color Background = new(0, 0, 0, 1);

    /// <summary>A black screen with one canvas scaled for the 1080x1920 reference (factor 0.5 in the test window).</summary>
    private static (Engine Engine, SceneObject Canvas) NewUi(int sortingOrder = 0)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Scene.CreateObject("Camera").AddComponent<Camera>().clearColor = Background;
        return (engine, AddCanvas(engine, "Canvas", sortingOrder));
    }

    private static SceneObject AddCanvas(Engine engine, string name, int sortingOrder)
    {
        var canvas = engine.Scene.CreateObject(name);
        canvas.AddComponent<Canvas>().sortingOrder = sortingOrder;
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// Position and size are in reference units: a size of (300, 100) covers 150x50 pixels in the
    /// test window.
    /// </summary>
    private static T AddGraphic<T>(Engine engine, SceneObject parent, Vector2 anchoredPosition, Vector2 size) where T : Graphic, new()
    {
        var obj = engine.Scene.CreateObject(typeof(T).Name, parent.Transform);
        var graphic = obj.AddComponent<T>();
        var rect = RectTransform.Of(obj);
        rect.anchoredPosition = anchoredPosition;
        rect.sizeDelta = size;
        return graphic;
    }

    /// <summary>
    /// Runs two frames and captures only the second. The frame rate display is off because its
    /// pixels would count as lit outside the label.
    /// </summary>
    private static FrameCapture Draw(RaylibWindow window, Engine engine)
    {
        var host = new RaylibWindowHost(window, engine) { ShowFrameRate = false };
        host.RunFrame(1f / 60f);
        return host.RunFrame(1f / 60f, capture: true)!;
    }

    /// <summary>
    /// Takes the strongest colour channel and ignores alpha, so a pixel of any colour but black
    /// counts as lit.
    /// </summary>
    private static int Brightness((byte R, byte G, byte B, byte A) p) => Math.Max(p.R, Math.Max(p.G, p.B));

    /// <summary>Screenshot rows count from the top; UI rects from the bottom.</summary>
    private static (int Left, int Top, int Right, int Bottom) ToRows(Rect r, int height)
        => ((int)MathF.Floor(r.X), height - (int)MathF.Ceiling(r.Y + r.Height), (int)MathF.Ceiling(r.X + r.Width), height - (int)MathF.Floor(r.Y));

    [WindowFact]
    public void A_label_in_the_heavy_font_leaves_upright_text_pixels_in_its_rect_and_none_outside()
    {
        // Only drawing and measuring happen inside Run; a failed assertion in there would surface
        // wrapped in an AggregateException.
        var (shot, rect, letterL) = session.Run(window =>
        {
            var (engine, canvas) = NewUi();
            using (engine)
            {
                var label = AddGraphic<Text>(engine, canvas, new Vector2(0, 500), new Vector2(700, 200));
                label.text = "Level 1";
                label.font = FontLibrary.For(engine).Load("Fonts/mplus-1c-heavy");
                label.fontSize = 120;
                label.alignment = TextAlignment.MiddleCenter;
                // Drawn before measuring, so the rect and glyph quads below describe the same
                // layout as the captured frame.
                var capture = Draw(window, engine);
                var quads = new List<GlyphQuad>();
                TextLayout.Layout(label, quads);
                // The first quad belongs to the "L" of "Level 1", the letter whose shape is
                // checked below.
                return (capture, label.RectTransform.ScreenRect, Rect.FromMinMax(quads[0].Min, quads[0].Max));
            }
        });
        var (left, top, right, bottom) = ToRows(rect, shot.Height);
        int inside = 0, outside = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                bool lit = Brightness(shot.GetPixel(x, y)) > 0;
                // Right and bottom are exclusive. ToRows rounds outward, so a pixel only partly
                // covered by the rect still counts as inside.
                if (x >= left && x < right && y >= top && y < bottom) inside += lit ? 1 : 0;
                else if (lit) outside++;
            }
        }
        // At least a twentieth of the rect must be lit: 700x200 units are about 350x100 pixels, so
        // more than roughly 1750 pixels.
        Assert.True(inside > (right - left) * (bottom - top) / 20, $"only {inside} text pixels in the label's rect");
        Assert.Equal(0, outside);

        // "L": a full-height stem on the left, a bar along the bottom, nothing at the top right.
        // Upside down or mirrored, the top-right quarter would be lit.
        var (l, t, r, b) = ToRows(letterL, shot.Height);
        // Averages brightness over a box with exclusive upper bounds. A box of zero width or
        // height gives 0/0, which is NaN and fails every comparison below.
        double Mean(int x0, int y0, int x1, int y1)
        {
            double sum = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) sum += Brightness(shot.GetPixel(x, y));
            return sum / ((x1 - x0) * (y1 - y0));
        }
        int midX = (l + r) / 2, midY = (t + b) / 2;
        Assert.True(Mean(midX + 2, t, r, midY) < 20, $"top right of the L is lit: {Mean(midX + 2, t, r, midY):F0}");
        // Samples three columns just inside the left edge, because the outermost column may be
        // only partly covered after the outward rounding.
        Assert.True(Mean(l + 1, t + 2, l + 4, b - 2) > 200, $"stem of the L is dark: {Mean(l + 1, t + 2, l + 4, b - 2):F0}");
        // Samples three rows, b - 4 to b - 2, skipping the last row for the same reason.
        Assert.True(Mean(l + 2, b - 4, r - 2, b - 1) > 200, $"bar of the L is dark: {Mean(l + 2, b - 4, r - 2, b - 1):F0}");
    }

    [WindowFact]
    public void An_image_is_drawn_exactly_where_the_pointer_hits_it()
    {
        var (shot, hits) = session.Run(window =>
        {
            var (engine, canvas) = NewUi();
            using (engine)
            {
                var image = AddGraphic<UiImage>(engine, canvas, Vector2.Zero, new Vector2(300, 100));
                image.color = Color.Red;
                var rect = image.RectTransform;
                // With anchors and pivot at zero, anchoredPosition places the image's bottom left
                // corner, measured from the canvas's bottom left corner.
                rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
                rect.anchoredPosition = new Vector2(100, 200); // pixels 50..200 across, 100..150 up
                var capture = Draw(window, engine);
                var raycaster = canvas.GetComponent<GraphicRaycaster>()!;
                var results = new List<RaycastResult>();
                var hit = new bool[capture.Width, capture.Height];
                // The image fills rows 810 to 859 of 960 and columns 50 to 199, so the scanned
                // area includes a margin of at least 10 pixels on each side.
                for (int y = 790; y < 870; y++)
                {
                    for (int x = 30; x < 220; x++)
                    {
                        // The list is reused for each pixel, and leftovers from the last one could
                        // break the count of exactly one.
                        results.Clear();
                        // Aims at the pixel's centre, counted from the bottom: row 810 gives
                        // 149.5, just inside the top edge at 150, and row 809 gives 150.5, just
                        // outside.
                        raycaster.Raycast(new PointerEventData { Position = new Vector2(x + 0.5f, capture.Height - y - 0.5f) }, results);
                        hit[x, y] = results.Count == 1 && results[0].Target == image.SceneObject;
                    }
                }
                return (capture, hit);
            }
        });
        int hitCount = 0;
        for (int y = 790; y < 870; y++)
        {
            for (int x = 30; x < 220; x++)
            {
                var expected = hits[x, y] ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255);
                Assert.True(expected == shot.GetPixel(x, y), $"pixel ({x}, {y}) is {shot.GetPixel(x, y)}, hit {hits[x, y]}");
                if (hits[x, y]) hitCount++;
            }
        }
        // Without this count, an image that was neither drawn nor hit would pass the loop above.
        Assert.Equal(150 * 50, hitCount);
    }

    [WindowFact]
    public void A_textured_image_shows_its_bottom_row_at_the_bottom_and_a_higher_canvas_covers_a_lower_one()
    {
        var (shot, top, bottom, cover) = session.Run(window =>
        {
            var (engine, canvas) = NewUi(sortingOrder: 5);
            using (engine)
            {
                // Declared first but sorted above the textured image's canvas.
                var covering = AddGraphic<UiImage>(engine, canvas, new Vector2(0, 200), new Vector2(200, 200));
                covering.color = Color.Green;
                var lower = AddCanvas(engine, "Lower", sortingOrder: 1);
                var texture = new Texture("Two rows", 2, 2);
                // Four RGBA bytes per pixel, with the bottom row first.
                texture.SetPixels(2, 2, [255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255]); // bottom red, top blue
                var image = AddGraphic<UiImage>(engine, lower, Vector2.Zero, new Vector2(400, 800));
                image.texture = texture;
                var capture = Draw(window, engine);
                var r = image.RectTransform.ScreenRect;
                // Both points lie 60 pixels right of centre, clear of the green image, which
                // reaches only 50. At 90% and 10% of the height they are far from where the two
                // texture rows meet.
                return (capture, ((int)r.Center.X + 60, capture.Height - (int)(r.Y + r.Height * 0.9f)), ((int)r.Center.X + 60, capture.Height - (int)(r.Y + r.Height * 0.1f)),
                    ((int)covering.RectTransform.ScreenRect.Center.X, capture.Height - (int)covering.RectTransform.ScreenRect.Center.Y));
            }
        });
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), shot.GetPixel(top.Item1, top.Item2));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), shot.GetPixel(bottom.Item1, bottom.Item2));
        // This point is three quarters up the textured image, in its blue half, so drawing the
        // canvases in the wrong order would show blue here.
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), shot.GetPixel(cover.Item1, cover.Item2));
    }
}
