using System.Numerics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.UI;

/// <summary>
/// Lays out a <see cref="Text"/> label into glyph quads in screen pixels; backends draw them with the
/// font's glyph texture. Glyphs are requested at the label's on-screen pixel size. The abstract font
/// gives glyph boxes but no ascent or line gap, so lines use fixed em proportions: a line is
/// <see cref="LineHeightEm"/> em tall (times the label's line spacing) with the baseline
/// <see cref="BaselineEm"/> em below its top, which centres capitals and digits in a middle-aligned line.
/// A tab lays out as a space; a character the font lacks falls back to "■", else takes no room.
/// </summary>
public static class TextLayout
{
    /// <summary>Height of one line in em.</summary>
    public const float LineHeightEm = 1.2f;
    /// <summary>Distance from a line's top to its baseline in em.</summary>
    public const float BaselineEm = 0.95f;
    private const char Fallback = '\u25A0';
    private const string FallbackText = "\u25A0";

    /// <summary>Appends the quads of <paramref name="label"/> to <paramref name="quads"/> (spaces add none); returns the pixel size the glyphs were requested at, 0 when nothing is laid out.</summary>
    public static int Layout(Text label, List<GlyphQuad> quads)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(quads);
        var font = label.font;
        var text = label.text;
        if (font is null || string.IsNullOrEmpty(text) || label.fontSize <= 0) return 0;

        var rt = label.RectTransform;
        rt.Resolve(out var size, out var offset, out var scale);
        int pixelSize = (int)MathF.Round(label.fontSize * MathF.Abs(scale.Y));
        if (pixelSize <= 0) return 0;
        var rect = new Rect(offset + scale * (-size * rt.pivot), scale * size);
        // Both requests come before any glyph is read, so a rebuild of the glyph texture cannot leave earlier quads stale.
        font.RequestCharactersInTexture(text, pixelSize, label.fontStyle);
        font.RequestCharactersInTexture(FallbackText, pixelSize, label.fontStyle);

        float pitch = pixelSize * LineHeightEm * label.lineSpacing;
        int lineCount = 1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '\n') lineCount++;
        float blockHeight = pitch * (lineCount - 1) + pixelSize * LineHeightEm;
        var (column, row) = Split(label.alignment);
        float blockTop = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };

        int start = 0;
        for (int line = 0; line < lineCount; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var span = text.AsSpan(start, end - start);
            float width = Measure(font, span, pixelSize, label.fontStyle);
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            // Whole pixels keep glyphs from being resampled between texels.
            float pen = MathF.Round(x);
            float baseline = MathF.Round(blockTop - line * pitch - pixelSize * BaselineEm);
            for (int i = 0; i < span.Length; i++)
            {
                if (!TryGlyph(font, span[i], pixelSize, label.fontStyle, out var info)) continue;
                if (info.maxX > info.minX && info.maxY > info.minY)
                {
                    quads.Add(new GlyphQuad
                    {
                        Min = new Vector2(pen + info.minX, baseline + info.minY),
                        Max = new Vector2(pen + info.maxX, baseline + info.maxY),
                        UvTopLeft = info.uvTopLeft,
                        UvTopRight = info.uvTopRight,
                        UvBottomRight = info.uvBottomRight,
                        UvBottomLeft = info.uvBottomLeft,
                    });
                }
                pen += info.advance;
            }
            start = end + 1;
        }
        return pixelSize;
    }

    /// <summary>Sum of the advances of <paramref name="line"/> at that pixel size.</summary>
    public static float Measure(Font font, ReadOnlySpan<char> line, int pixelSize, FontStyle style)
    {
        float width = 0f;
        for (int i = 0; i < line.Length; i++)
            if (TryGlyph(font, line[i], pixelSize, style, out var info)) width += info.advance;
        return width;
    }

    private static bool TryGlyph(Font font, char ch, int pixelSize, FontStyle style, out CharacterInfo info)
    {
        if (ch == '\r')
        {
            info = default;
            return false;
        }
        if (ch == '\t') ch = ' ';
        return font.GetCharacterInfo(ch, out info, pixelSize, style) || font.GetCharacterInfo(Fallback, out info, pixelSize, style);
    }

    private static (int Column, int Row) Split(TextAlignment alignment) => ((int)alignment % 3, (int)alignment / 3);
}
