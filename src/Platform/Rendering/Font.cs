using System.Numerics;

namespace Ragdrag.Platform.Rendering;

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>
/// Metrics of one glyph at one pixel size and style: advance and box in font pixels relative to the
/// pen position and the baseline (y up), and the texture coordinates of its corners in the glyph texture.
/// </summary>
public struct CharacterInfo
{
    public int advance;
    public int minX, maxX, minY, maxY;
    public Vector2 uvTopLeft, uvTopRight, uvBottomRight, uvBottomLeft;
}

/// <summary>
/// A font loaded by resource path: glyphs are rasterised on request into one glyph texture, which is
/// rebuilt (and <see cref="TextureRebuilt"/> raised) when new characters no longer fit.
/// </summary>
public abstract class Font
{
    protected Font(string name) => Name = name;

    public string Name { get; }

    /// <summary>Distance between two baselines in font pixels, at the size the font was loaded for.</summary>
    public abstract int LineHeight { get; }

    /// <summary>
    /// Height of the line above its baseline (the face's ascender) in font pixels at <paramref name="size"/>
    /// pixels (at the loaded size when <paramref name="size"/> is 0 or less): the top of a line lies this far
    /// above the baseline its glyphs share.
    /// </summary>
    public abstract int GetAscent(int size);

    /// <summary>The glyph texture; texture coordinates of <see cref="CharacterInfo"/> point into it.</summary>
    public abstract Texture Texture { get; }

    /// <summary>Material that draws text with <see cref="Texture"/>.</summary>
    public abstract Material Material { get; }

    /// <summary>Raised after the glyph texture was rebuilt: every texture coordinate read before is stale.</summary>
    public event Action<Font>? TextureRebuilt;

    /// <summary>Glyph metrics of <paramref name="ch"/> at <paramref name="size"/> pixels; false when the font lacks it or it was not requested.</summary>
    public abstract bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal);

    /// <summary>Makes sure every character of <paramref name="characters"/> is in the glyph texture at that size and style.</summary>
    public abstract void RequestCharactersInTexture(string characters, int size, FontStyle style = FontStyle.Normal);

    protected void RaiseTextureRebuilt() => TextureRebuilt?.Invoke(this);
}
