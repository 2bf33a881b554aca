using System.Numerics;

namespace Ragdrag.Platform.Rendering.Fonts;

/// <summary>
/// A <see cref="Font"/> drawn from a TrueType face: glyphs are rasterised on request (managed code, so
/// headless runs get the same metrics) and packed into one <see cref="GlyphTexture"/> in rows. When the
/// atlas is full it doubles and every glyph is packed again. <see cref="Font.TextureRebuilt"/> is
/// raised whenever a request changed the atlas, because callers cannot tell whether their glyphs moved.
/// The face has one style: every <see cref="FontStyle"/> draws the same glyphs.
/// </summary>
public sealed class TrueTypeFont : Font
{
    /// <summary>The pixel size that <see cref="LineHeight"/> is given for, unless the loader says otherwise.</summary>
    public const int DefaultBaseSize = 30;

    /// <summary>Largest atlas edge; glyphs that do not fit even then are reported missing (and logged).</summary>
    public const int MaxAtlasSize = 4096;

    private const int InitialAtlasSize = 256;
    /// <summary>Empty pixels around each glyph so bilinear sampling never bleeds into a neighbour.</summary>
    private const int Padding = 1;

    private readonly TrueTypeFace face;
    private readonly Dictionary<(char Ch, int Size), Glyph> glyphs = new();
    private readonly List<(char Ch, int Size)> packOrder = new();
    private readonly GlyphRasterizer rasterizer = new();
    private readonly List<Vector2> outline = new();
    private readonly List<int> contourEnds = new();
    private readonly GlyphTexture texture;
    private readonly Material material;
    private byte[] coverage = new byte[64 * 64];
    private int penX, penY, shelfHeight;

    public TrueTypeFont(TrueTypeFace face, int baseSize = DefaultBaseSize) : base(face.Name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(baseSize, 1);
        this.face = face;
        BaseSize = baseSize;
        texture = new GlyphTexture(face.Name + " glyphs", InitialAtlasSize, InitialAtlasSize);
        material = new Material(Material.TextShader, Color.White) { name = face.Name, mainTexture = texture };
    }

    /// <summary>Loads a TrueType file. Throws <see cref="IOException"/> or <see cref="InvalidDataException"/> naming the file.</summary>
    public static TrueTypeFont FromFile(string path, string name, int baseSize = DefaultBaseSize)
        => new(new TrueTypeFace(File.ReadAllBytes(path), name), baseSize);

    /// <summary>The pixel size <see cref="LineHeight"/> refers to.</summary>
    public int BaseSize { get; }

    public override int LineHeight => LineHeightAt(BaseSize);

    public override Texture Texture => texture;

    public override Material Material => material;

    /// <summary>Baseline-to-baseline distance in pixels at <paramref name="size"/>.</summary>
    public int LineHeightAt(int size) => (int)MathF.Round((face.Ascender - face.Descender + face.LineGap) * face.ScaleForPixelHeight(size));

    public override int GetAscent(int size)
        => (int)MathF.Round(face.Ascender * face.ScaleForPixelHeight(size <= 0 ? BaseSize : size));

    public override bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
    {
        if (size <= 0) size = BaseSize;
        if (glyphs.TryGetValue((ch, size), out var glyph) && glyph.Exists)
        {
            info = glyph.Info;
            return true;
        }
        info = default;
        return false;
    }

    public override void RequestCharactersInTexture(string characters, int size, FontStyle style = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(characters);
        if (size <= 0) size = BaseSize;
        bool changed = false;
        foreach (char ch in characters)
        {
            if (glyphs.ContainsKey((ch, size))) continue;
            changed = true;
            if (!TryPlace(ch, size))
            {
                Grow();
                if (!TryPlace(ch, size)) glyphs[(ch, size)] = Missing(ch, size);
            }
        }
        if (!changed) return;
        texture.MarkChanged();
        RaiseTextureRebuilt();
    }

    /// <summary>Rasterises and packs one glyph; false when the atlas has no room left for it.</summary>
    private bool TryPlace(char ch, int size)
    {
        int index = face.GlyphIndex(ch);
        if (index == 0 && ch != '\0')
        {
            glyphs[(ch, size)] = Missing(ch, size);
            return true;
        }
        float scale = face.ScaleForPixelHeight(size);
        outline.Clear();
        contourEnds.Clear();
        face.GetOutline(index, outline, contourEnds);
        var info = new CharacterInfo { advance = (int)MathF.Round(face.AdvanceWidth(index) * scale) };
        if (outline.Count == 0)
        {
            glyphs[(ch, size)] = new Glyph(true, info);
            packOrder.Add((ch, size));
            return true;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p * scale);
            max = Vector2.Max(max, p * scale);
        }
        info.minX = (int)MathF.Floor(min.X);
        info.maxX = (int)MathF.Ceiling(max.X);
        info.minY = (int)MathF.Floor(min.Y);
        info.maxY = (int)MathF.Ceiling(max.Y);
        int w = info.maxX - info.minX, h = info.maxY - info.minY;
        if (!TryAllocate(w + 2 * Padding, h + 2 * Padding, out int x, out int top)) return false;
        x += Padding;
        top += Padding;
        for (int i = 0; i < outline.Count; i++)
            outline[i] = new Vector2(outline[i].X * scale - info.minX, info.maxY - outline[i].Y * scale);
        if (coverage.Length < w * h) coverage = new byte[w * h];
        var span = coverage.AsSpan(0, w * h);
        rasterizer.Rasterize(outline, contourEnds, w, h, span);
        texture.Blit(x, top, w, h, span);
        float u0 = (float)x / texture.Width, u1 = (float)(x + w) / texture.Width;
        float vTop = 1f - (float)top / texture.Height, vBottom = 1f - (float)(top + h) / texture.Height;
        info.uvTopLeft = new Vector2(u0, vTop);
        info.uvTopRight = new Vector2(u1, vTop);
        info.uvBottomRight = new Vector2(u1, vBottom);
        info.uvBottomLeft = new Vector2(u0, vBottom);
        glyphs[(ch, size)] = new Glyph(true, info);
        packOrder.Add((ch, size));
        return true;
    }

    private bool TryAllocate(int w, int h, out int x, out int top)
    {
        if (penX + w > texture.Width)
        {
            penY += shelfHeight;
            penX = 0;
            shelfHeight = 0;
        }
        x = penX;
        top = penY;
        if (w > texture.Width || penY + h > texture.Height) return false;
        penX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// <summary>Doubles the atlas (width first while it is square) and packs every glyph again.</summary>
    private void Grow()
    {
        int width = texture.Width, height = texture.Height;
        if (width >= MaxAtlasSize && height >= MaxAtlasSize) return;
        if (width <= height) width = Math.Min(width * 2, MaxAtlasSize);
        else height = Math.Min(height * 2, MaxAtlasSize);
        texture.Resize(width, height);
        penX = penY = shelfHeight = 0;
        var previous = packOrder.ToArray();
        packOrder.Clear();
        foreach (var key in previous)
        {
            glyphs.Remove(key);
            if (!TryPlace(key.Ch, key.Size)) glyphs[key] = Missing(key.Ch, key.Size);
        }
    }

    private Glyph Missing(char ch, int size)
    {
        if (face.GlyphIndex(ch) != 0)
            Log.Error($"[Font] '{Name}': no room for '{ch}' at {size} px in a {MaxAtlasSize}x{MaxAtlasSize} glyph texture.");
        return new Glyph(false, default);
    }

    private readonly record struct Glyph(bool Exists, CharacterInfo Info);
}
