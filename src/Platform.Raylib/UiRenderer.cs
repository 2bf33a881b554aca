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
internal sealed class UiRenderer
{
    private readonly GpuTextureCache textures;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<GlyphQuad> glyphs = new();

    public UiRenderer(GpuTextureCache textures) => this.textures = textures;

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

    private void DrawImage(UiImage image, int screenHeight)
    {
        if (image.color.A <= 0f) return;
        var rect = image.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = image.color.ToNative();
        var texture = image.texture is null ? default : textures.Get(image.texture);
        if (texture.Id == 0)
        {
            DrawRectangleRec(new Rectangle(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height), color);
            return;
        }
        Rlgl.SetTexture(texture.Id);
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
        var texture = textures.Get(label.font.Texture);
        if (texture.Id == 0) return;
        var color = label.color.ToNative();
        Rlgl.SetTexture(texture.Id);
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
}
