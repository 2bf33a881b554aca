using System.Numerics;

namespace Ragdrag.Platform.UI;

/// <summary>One laid-out glyph: its box on screen (pixels, bottom-left origin) and the texture coordinates of its corners in the font's glyph texture.</summary>
public struct GlyphQuad
{
    /// <summary>Bottom-left corner of the glyph box.</summary>
    public Vector2 Min;
    /// <summary>Top-right corner of the glyph box.</summary>
    public Vector2 Max;
    /// <summary>Glyph texture coordinates of the box's corners.</summary>
    public Vector2 UvTopLeft, UvTopRight, UvBottomRight, UvBottomLeft;
}
