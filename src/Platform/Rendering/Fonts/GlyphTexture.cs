namespace Ragdrag.Platform.Rendering.Fonts;

/// <summary>The glyph atlas of a font: white RGB, coverage in alpha, rows bottom-up like every texture.</summary>
public sealed class GlyphTexture : Texture
{
    internal GlyphTexture(string name, int width, int height) : base(name, width, height) => Resize(width, height);

    /// <summary>Starts over with a cleared atlas of the given size.</summary>
    internal void Resize(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        }
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }

    /// <summary>Writes coverage rows (from the top) at (x, topRow) counted from the atlas's top edge.</summary>
    internal void Blit(int x, int topRow, int width, int height, ReadOnlySpan<byte> coverage)
    {
        var pixels = Pixels!;
        for (int row = 0; row < height; row++)
        {
            int atlasRow = Height - 1 - (topRow + row);
            int at = (atlasRow * Width + x) * 4 + 3;
            for (int col = 0; col < width; col++, at += 4) pixels[at] = coverage[row * width + col];
        }
    }

    internal void MarkChanged() => Version++;
}
