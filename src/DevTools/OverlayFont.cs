using System.Text;
using Font = Raylib_cs.Font;
using Raylib_cs;

namespace Ragdrag.DevTools;

/// <summary>
/// The text face of the development overlays: a TrueType file loaded on first use (the window must
/// be open), or the native library's built-in face when there is none. Drawing encodes into a reused
/// buffer, so it allocates nothing. Window thread only.
/// </summary>
public sealed class OverlayFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and drawn smaller with filtering.</summary>
    private const int LoadSize = 32;

    private readonly string? file;
    private readonly byte[] utf8 = new byte[1024];
    private Font font;
    private bool loaded, owned;

    /// <param name="file">A .ttf file, or null for the built-in face.</param>
    public OverlayFont(string? file = null) => this.file = file;

    /// <summary>The usual text size, pixels.</summary>
    public float Size { get; set; } = 15f;

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="size"/> (<see cref="Size"/> when 0).</summary>
    public float Measure(ReadOnlySpan<char> text, float size = 0f)
    {
        if (size <= 0f) size = Size;
        unsafe
        {
            fixed (byte* p = Encode(text)) return MeasureTextEx(Face, (sbyte*)p, size, Spacing(size)).X;
        }
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at (x, y) (pixels from the top-left), with a dark edge so it reads on any background.</summary>
    public void Draw(ReadOnlySpan<char> text, float x, float y, RColor color, float size = 0f)
    {
        if (size <= 0f) size = Size;
        var face = Face;
        unsafe
        {
            fixed (byte* p = Encode(text))
            {
                var shadow = new RColor(0, 0, 0, (int)color.A * 3 / 4);
                DrawTextEx(face, (sbyte*)p, new Vector2(x + 1, y + 1), size, Spacing(size), shadow);
                DrawTextEx(face, (sbyte*)p, new Vector2(x, y), size, Spacing(size), color);
            }
        }
    }

    private static float Spacing(float size) => size / 16f;

    private Font Face
    {
        get
        {
            if (loaded) return font;
            loaded = true;
            if (file is not null && File.Exists(file))
            {
                font = LoadFontEx(file, LoadSize, null, 0);
                owned = font.Texture.Id != 0;
                if (owned) SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
            if (!owned) font = GetFontDefault();
            return font;
        }
    }

    /// <summary>The text as NUL-terminated UTF-8 in the reused buffer, cut to fit it.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = utf8.Length - 1;
        if (text.Length * 3 > max) text = text[..(max / 3)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        if (owned) UnloadFont(font);
        owned = false;
        loaded = false;
    }
}
