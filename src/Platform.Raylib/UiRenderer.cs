using System.Numerics;
using Ragdrag.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PlatformColor = Ragdrag.Platform.Color;
using PlatformTexture = Ragdrag.Platform.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using UiImage = Ragdrag.Platform.UI.Image;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Draws the scene's canvases over the 3D image: canvases in ascending sorting order, graphics in
/// hierarchy order, images as filled or textured rects, labels as glyph quads from
/// <see cref="TextLayout"/>. Add it to <see cref="RaylibRenderer.Overlays"/>, which calls it inside
/// the frame's drawing after every camera (outside any 3D mode, so no depth test applies). Texture lookups go through the resolver given
/// at construction (the renderer's own texture store); it must return a GPU texture in which
/// texture coordinate (0, 0) samples the bottom-left pixel of the platform texture, as the glyph
/// coordinates of fonts assume. Without one, textures with CPU pixels are uploaded here.
/// Main thread only; allocates nothing per frame once its lists have grown.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer, IDisposable
{
    private readonly Func<PlatformTexture, Texture2D?> resolveTexture;
    private readonly UiTextureCache? ownTextures;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<GlyphQuad> glyphs = new();

    /// <summary>Creates a renderer that finds GPU textures through <paramref name="resolveTexture"/>, or uploads them itself when it is null.</summary>
    public UiRenderer(Func<PlatformTexture, Texture2D?>? resolveTexture = null)
    {
        if (resolveTexture is null)
        {
            ownTextures = new UiTextureCache();
            resolveTexture = ownTextures.Resolve;
        }
        this.resolveTexture = resolveTexture;
    }

    /// <summary>Draws every live root canvas of <paramref name="scene"/> for a window of that size in pixels.</summary>
    public void Draw(Scene.Scene scene, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(scene);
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

    public void Dispose() => ownTextures?.Dispose();

    private void DrawImage(UiImage image, int screenHeight)
    {
        if (image.color.A <= 0f) return;
        var rect = image.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = ToRaylib(image.color);
        Texture2D? texture = image.texture is null ? null : resolveTexture(image.texture);
        if (texture is null)
        {
            DrawRectangleRec(new Rectangle(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height), color);
            return;
        }
        Rlgl.SetTexture(texture.Value.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Quad(rect.Min, rect.Max, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), screenHeight);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(Text label, int screenHeight)
    {
        if (label.color.A <= 0f || label.font is null) return;
        glyphs.Clear();
        if (TextLayout.Layout(label, glyphs) == 0 || glyphs.Count == 0) return;
        // Read the texture after the layout: requesting glyphs may have rebuilt it.
        var texture = resolveTexture(label.font.Texture);
        if (texture is null) return;
        var color = ToRaylib(label.color);
        Rlgl.SetTexture(texture.Value.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var q = glyphs[i];
            Quad(q.Min, q.Max, q.UvTopLeft, q.UvBottomLeft, q.UvBottomRight, q.UvTopRight, screenHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        glyphs.Clear();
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

    private static RlColor ToRaylib(PlatformColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
