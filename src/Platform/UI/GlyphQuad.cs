using System.Numerics;

namespace Ragdrag.Platform.UI;

/// <summary>One laid-out glyph: its box on screen (pixels, bottom-left origin) and the texture coordinates of its corners in the font's glyph texture.</summary>
public struct GlyphQuad
{
    public Vector2 Min;
    public Vector2 Max;
    public Vector2 UvTopLeft, UvTopRight, UvBottomRight, UvBottomLeft;
}
