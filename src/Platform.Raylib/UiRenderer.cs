using System.Numerics;
using Ragdrag.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using UiImage = Ragdrag.Platform.UI.Image;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Draws the scene's canvases over the 3D image: canvases in ascending sorting order, graphics in
/// hierarchy order, images as filled or textured rects, labels as glyph quads from
/// <see cref="TextLayout"/>. <see cref="RaylibRenderer"/> calls it after every camera, outside any
/// 3D mode (no depth test), with the renderer's own textures, in which texture coordinate (0, 0)
/// samples the bottom-left pixel, as the glyph coordinates of fonts assume. Window thread only;
/// allocates nothing per frame once its lists have grown.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly GpuTextureCache textures;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<GlyphQuad> glyphs = new();
    private readonly SeparableBlur blur;

    public UiRenderer(GpuTextureCache textures, ShaderLibrary shaders)
    {
        this.textures = textures;
        blur = new SeparableBlur(shaders);
    }

    /// <summary>Draws every live root canvas of <paramref name="scene"/> on a screen <paramref name="screenHeight"/> pixels tall.</summary>
    public void Draw(Scene.Scene scene, int screenHeight)
    {
        Canvas.CollectRootCanvases(scene, canvases);
        for (int c = 0; c < canvases.Count; c++)
        {
            graphics.Clear();
            canvases[c].CollectGraphics(graphics);
            for (int g = 0; g < graphics.Count; g++)
            {
                switch (graphics[g])
                {
                    case UiImage image: DrawImage(image, screenHeight); break;
                    case Text label: DrawLabel(label, screenHeight); break;
                }
            }
        }
        graphics.Clear();
        canvases.Clear();
    }

    /// <summary>
    /// Blurs <paramref name="capture"/> now for the images that will show it blurred this frame (call as
    /// soon as it is made), so drawing them later reuses the result.
    /// </summary>
    public void PrepareBlurs(Scene.Scene scene, Rendering.RenderTexture capture, Texture2D native)
    {
        Canvas.CollectRootCanvases(scene, canvases);
        for (int c = 0; c < canvases.Count; c++)
        {
            graphics.Clear();
            canvases[c].CollectGraphics(graphics);
            for (int g = 0; g < graphics.Count; g++)
                if (graphics[g] is UiImage { blur: > 0f } image && image.texture == capture && image.color.A > 0f)
                    blur.Apply(native, image.blur, Engine.Current.Time.FrameCount);
        }
        graphics.Clear();
        canvases.Clear();
    }

    private void DrawImage(UiImage image, int screenHeight)
    {
        if (image.color.A <= 0f) return;
        var rect = image.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = image.color.ToNative();
        // A released render texture (a capture whose camera changed size this frame) has no surface left to sample.
        var texture = image.texture is null or Rendering.RenderTexture { IsReleased: true } ? default : textures.Get(image.texture);
        if (texture.Id == 0)
        {
            var area = new Rectangle(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height);
            float radius = image.cornerRadius * CanvasScale(image.RectTransform, rect);
            if (radius > 0.5f) DrawRectangleRounded(area, Math.Min(1f, 2f * radius / Math.Min(rect.Width, rect.Height)), 8, color);
            else DrawRectangleRec(area, color);
            return;
        }
        if (image.blur > 0f) texture = blur.Apply(texture, image.blur, Engine.Current.Time.FrameCount);
        // An opaque full-screen layer need not read what lies below it.
        bool opaque = color.A == 255;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        if (image.sampleScreen)
        {
            var screen = new Vector2(GetScreenWidth(), screenHeight);
            uvMin = rect.Min / screen;
            uvMax = rect.Max / screen;
        }
        Quad(rect.Min, rect.Max, new Vector2(uvMin.X, uvMax.Y), uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, screenHeight);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private void DrawLabel(Text label, int screenHeight)
    {
        if (label.color.A <= 0f || label.font is null) return;
        glyphs.Clear();
        if (TextLayout.Layout(label, glyphs) == 0 || glyphs.Count == 0) return;
        // Read the texture after the layout: requesting glyphs may have rebuilt it.
        var texture = textures.Get(label.font.Texture);
        if (texture.Id == 0) return;
        var color = label.color.ToNative();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        float ring = label.outlineWidth * CanvasScale(label.RectTransform, label.RectTransform.ScreenRect);
        if (ring > 0f && label.outlineColor.A > 0f)
        {
            var outline = (label.outlineColor with { A = label.outlineColor.A * label.color.A }).ToNative();
            Rlgl.Color4ub(outline.R, outline.G, outline.B, outline.A);
            // Eight shifted copies under the glyphs: round enough at the widths text uses.
            for (int d = 0; d < 8; d++)
            {
                var shift = new Vector2(MathF.Cos(d * MathF.PI / 4f), MathF.Sin(d * MathF.PI / 4f)) * ring;
                GlyphQuads(shift, screenHeight);
            }
        }
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        GlyphQuads(Vector2.Zero, screenHeight);
        Rlgl.End();
        Rlgl.SetTexture(0);
        glyphs.Clear();
    }

    private void GlyphQuads(Vector2 shift, int screenHeight)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            var q = glyphs[i];
            Quad(q.Min + shift, q.Max + shift, q.UvTopLeft, q.UvBottomLeft, q.UvBottomRight, q.UvTopRight, screenHeight);
        }
    }

    /// <summary>Screen pixels per canvas unit at <paramref name="rt"/>: its rect's width on screen over its width in canvas units.</summary>
    private static float CanvasScale(RectTransform rt, Rect screenRect)
    {
        float units = rt.LocalRect.Width;
        return units > 0f ? screenRect.Width / units : 1f;
    }

    /// <summary>One textured quad from bottom-left-origin pixels, corners in the order raylib treats as front-facing on screen.</summary>
    private static void Quad(Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvBottomRight, Vector2 uvTopRight, int screenHeight)
    {
        float top = screenHeight - max.Y;
        float bottom = screenHeight - min.Y;
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uvTopLeft.X, uvTopLeft.Y);
        Rlgl.Vertex2f(min.X, top);
        Rlgl.TexCoord2f(uvBottomLeft.X, uvBottomLeft.Y);
        Rlgl.Vertex2f(min.X, bottom);
        Rlgl.TexCoord2f(uvBottomRight.X, uvBottomRight.Y);
        Rlgl.Vertex2f(max.X, bottom);
        Rlgl.TexCoord2f(uvTopRight.X, uvTopRight.Y);
        Rlgl.Vertex2f(max.X, top);
    }

    public void Dispose() => blur.Dispose();
}
