/// <summary>
/// Lays text into a <see cref="ShapeMesh"/> as one textured quad per character, with the glyph metrics
/// and glyph texture of a platform font, positioned and aligned in a box. The receiving mesh is drawn
/// with the font's material, so text and solid shapes share one mesh. Holds no state between calls:
/// each call appends to the mesh between its owner's <see cref="ShapeMesh.Clear"/> and <see cref="ShapeMesh.Draw"/>.
/// </summary>
public class TextMesh
{
    public enum HorizontalAlignment { Left = 0, Center = 1, Right = 2 }
    public enum VerticalAlignment { Top = 0, Middle = 1, Bottom = 2 }
    public enum HorizontalOverflow { Wrap = 0, Overflow = 1 }
    public enum VerticalOverflow { Truncate = 0, Overflow = 1 }

    /// <summary>Stands in for characters the font lacks.</summary>
    public const char FallbackChar = '■';
    private const string FallbackText = "■";

    private readonly Font _font;
    private readonly int _fontSize;
    private readonly ShapeMesh _mesh;
    private readonly LayoutState _layout = new();

    /// <param name="mesh">The builder that receives the quads.</param>
    /// <param name="font">The font whose glyphs are used.</param>
    /// <param name="fontSize">The pixel size at which glyphs are requested from the font.</param>
    public TextMesh(ShapeMesh mesh, Font font, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(font);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fontSize);
        _mesh = mesh;
        _font = font;
        _fontSize = fontSize;
    }

    /// <summary>
    /// Adds the first line of <paramref name="text"/> (up to the first line feed; a tab counts as a space),
    /// aligned in the box whose pivot point is (<paramref name="x"/>, <paramref name="y"/>). The overflow
    /// settings are accepted and change nothing here; <see cref="TextBlock"/> honours them.
    /// </summary>
    /// <param name="fontSize">Height of the text in world units: font pixels are scaled by fontSize / the font size given at construction.</param>
    /// <param name="pivotX">Where the pivot lies in the box, 0 (left) to 1 (right).</param>
    /// <param name="pivotY">Where the pivot lies in the box, 0 (bottom) to 1 (top).</param>
    /// <exception cref="IndexOutOfRangeException">The mesh ran out of room (see <see cref="ShapeMesh.Vertex(float, float, float, float, float)"/>).</exception>
    public void Text(string text, float fontSize, float x, float y, float width, float height, float pivotX, float pivotY,
        FontStyle fontStyle = FontStyle.Normal,
        HorizontalAlignment horizontalAlignment = HorizontalAlignment.Left, VerticalAlignment verticalAlignment = VerticalAlignment.Top,
        HorizontalOverflow horizontalOverflow = HorizontalOverflow.Overflow, VerticalOverflow verticalOverflow = VerticalOverflow.Overflow)
    {
        _ = horizontalOverflow;
        _ = verticalOverflow;
        if (string.IsNullOrEmpty(text)) return;
        var (lineHeight, start, scale, left, baseline) = BeginRun(text, fontSize, x, y, width, height, pivotX, pivotY, fontStyle);

        float pen = 0f;
        float lineWidth = 0f;
        for (int i = 0; i < text.Length && text[i] != '\n'; i++)
        {
            GetGlyph(text[i], fontStyle, out var glyph);
            AddChar(left + pen, baseline, scale, glyph);
            lineWidth = pen + scale * glyph.maxX;
            pen += scale * glyph.advance;
        }

        if (!IsAligned(horizontalAlignment, verticalAlignment)) return;
        Offset(start, HorizontalOffset(horizontalAlignment, width, lineWidth), VerticalOffset(verticalAlignment, height, scale * lineHeight));
    }

    /// <summary>
    /// The start of a run of <paramref name="text"/>: its glyphs prepared (the font's line height), the mesh's
    /// next vertex, the scale from font pixels, and the left edge and first baseline of the box. The top of
    /// the first line is the top of the box; the glyphs stand on the baseline one ascent below it.
    /// </summary>
    private (int LineHeight, int Start, float Scale, float Left, float Baseline) BeginRun(string text, float fontSize, float x, float y, float width, float height, float pivotX, float pivotY, FontStyle fontStyle)
    {
        int lineHeight = PrepareGlyphs(text, fontStyle);
        float scale = fontSize / _fontSize;
        return (lineHeight, _mesh.vertexCount, scale, x - width * pivotX, (1f - pivotY) * height + y - scale * _font.GetAscent(_fontSize));
    }

    /// <summary>
    /// Adds every line of <paramref name="text"/>, one below the other at the font's line height. With
    /// <see cref="HorizontalOverflow.Wrap"/> a word that would cross the right edge of the box starts a new
    /// line (a word longer than the box is broken between characters); with <see cref="VerticalOverflow.Truncate"/>
    /// lines that would reach below the box are dropped (the first line is always drawn). Each line is
    /// aligned on its own; the block as a whole is aligned vertically. A text without line feeds that fits
    /// its box gives exactly the quads of <see cref="Text"/>.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The mesh ran out of room.</exception>
    public void TextBlock(string text, float fontSize, float x, float y, float width, float height, float pivotX, float pivotY,
        FontStyle fontStyle = FontStyle.Normal,
        HorizontalAlignment horizontalAlignment = HorizontalAlignment.Left, VerticalAlignment verticalAlignment = VerticalAlignment.Top,
        HorizontalOverflow horizontalOverflow = HorizontalOverflow.Wrap, VerticalOverflow verticalOverflow = VerticalOverflow.Truncate)
    {
        if (string.IsNullOrEmpty(text)) return;
        var (lineHeight, start, scale, left, baseline) = BeginRun(text, fontSize, x, y, width, height, pivotX, pivotY, fontStyle);
        bool wrap = horizontalOverflow == HorizontalOverflow.Wrap;
        bool truncate = verticalOverflow == VerticalOverflow.Truncate;
        _layout.Initialize(width, height, scale, scale * lineHeight);

        int lineStart = start;
        bool dropped = false;
        for (int i = 0; i < text.Length && !dropped; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                dropped = !NextLine(ref lineStart, horizontalAlignment, width, height, truncate);
                continue;
            }
            GetGlyph(ch, fontStyle, out var glyph);
            if (wrap && _layout.x > 0f && (IsWordStart(text, i) ? !WordFits(text, i, fontStyle, scale, width) : !_layout.TryPut(glyph)))
            {
                dropped = !NextLine(ref lineStart, horizontalAlignment, width, height, truncate);
                // The blank a line was wrapped at does not start the next line.
                if (dropped || IsBlank(ch)) continue;
            }
            AddChar(left + _layout.x, baseline - _layout.y, scale, glyph);
            _layout.Put(glyph);
        }
        AlignLine(lineStart, horizontalAlignment, width);

        float blockHeight = dropped ? _layout.textHeight - scale * lineHeight : _layout.textHeight;
        if (verticalAlignment is VerticalAlignment.Middle or VerticalAlignment.Bottom)
            Offset(start, 0f, VerticalOffset(verticalAlignment, height, blockHeight));
    }

    /// <summary>Pen and extent of the lines that <see cref="TextBlock"/> lays out, in world units (y grows downwards from the box's top).</summary>
    public class LayoutState
    {
        private float _width;
        private float _height;
        private float _scale;
        private float _lineHeight;

        /// <summary>Pen position on the current line.</summary>
        public float x { get; private set; }
        /// <summary>Distance of the current line's top below the box's top.</summary>
        public float y { get; private set; }
        /// <summary>Right edge of the last glyph put on the current line.</summary>
        public float lineWidth { get; private set; }
        /// <summary>Height of all lines so far.</summary>
        public float textHeight { get; private set; }

        /// <summary>Starts the first line of a box of <paramref name="width"/> × <paramref name="height"/>.</summary>
        /// <param name="scale">World units per font pixel.</param>
        /// <param name="lineHeight">Line height in world units.</param>
        public void Initialize(float width, float height, float scale, float lineHeight)
        {
            x = 0f;
            y = 0f;
            lineWidth = 0f;
            textHeight = lineHeight;
            _width = width;
            _height = height;
            _scale = scale;
            _lineHeight = lineHeight;
        }

        /// <summary>True when the glyph, put at the pen, ends inside the box.</summary>
        public bool TryPut(in CharacterInfo ch) => _width >= x + _scale * ch.maxX;

        /// <summary>Puts the glyph at the pen and advances it.</summary>
        public void Put(in CharacterInfo ch)
        {
            lineWidth = x + _scale * ch.maxX;
            x += _scale * ch.advance;
        }

        /// <summary>Starts the next line; true when its top still lies inside the box.</summary>
        public bool BreakLine()
        {
            x = 0f;
            lineWidth = 0f;
            textHeight += _lineHeight;
            y += _lineHeight;
            return _height >= y;
        }
    }

    /// <summary>Puts the text's glyphs and the fallback glyph into the font texture before any is read, so no rebuild happens mid-layout.</summary>
    private int PrepareGlyphs(string text, FontStyle fontStyle)
    {
        int lineHeight = _font.LineHeight;
        _font.RequestCharactersInTexture(text, _fontSize, fontStyle);
        _font.RequestCharactersInTexture(FallbackText, _fontSize, fontStyle);
        return lineHeight;
    }

    /// <summary>Glyph of <paramref name="ch"/> (a tab reads as a space), else of <see cref="FallbackChar"/>, else whatever the failed lookup left.</summary>
    private void GetGlyph(char ch, FontStyle fontStyle, out CharacterInfo glyph)
    {
        if (ch == '\t') ch = ' ';
        if (!_font.GetCharacterInfo(ch, out glyph, _fontSize, fontStyle))
            _font.GetCharacterInfo(FallbackChar, out glyph, _fontSize, fontStyle);
    }

    /// <summary>
    /// One quad, corners top-left, top-right, bottom-right, bottom-left (clockwise): the glyph's box stands
    /// on <paramref name="baseline"/> (y up), so every glyph of a line shares it and descenders reach below.
    /// </summary>
    private void AddChar(float x, float baseline, float scale, in CharacterInfo ch)
    {
        float x0 = x + ch.minX * scale, x1 = x + ch.maxX * scale;
        float y0 = baseline + ch.maxY * scale, y1 = baseline + ch.minY * scale;
        _mesh.BeginShape(ShapeMode.QUADS);
        _mesh.Vertex(x0, y0, 0f, ch.uvTopLeft.X, ch.uvTopLeft.Y);
        _mesh.Vertex(x1, y0, 0f, ch.uvTopRight.X, ch.uvTopRight.Y);
        _mesh.Vertex(x1, y1, 0f, ch.uvBottomRight.X, ch.uvBottomRight.Y);
        _mesh.Vertex(x0, y1, 0f, ch.uvBottomLeft.X, ch.uvBottomLeft.Y);
        _mesh.EndShape();
    }

    /// <summary>Aligns the finished line and starts the next; false when truncation drops the next line.</summary>
    private bool NextLine(ref int lineStart, HorizontalAlignment alignment, float width, float height, bool truncate)
    {
        AlignLine(lineStart, alignment, width);
        lineStart = _mesh.vertexCount;
        _layout.BreakLine();
        return !truncate || _layout.textHeight <= height;
    }

    private void AlignLine(int lineStart, HorizontalAlignment alignment, float width)
    {
        if (alignment is HorizontalAlignment.Center or HorizontalAlignment.Right)
            Offset(lineStart, HorizontalOffset(alignment, width, _layout.lineWidth), 0f);
    }

    private static bool IsWordStart(string text, int i)
        => !IsBlank(text[i]) && (i == 0 || IsBlank(text[i - 1]));

    private static bool IsBlank(char ch) => ch is ' ' or '\t';

    /// <summary>True when the word starting at <paramref name="i"/>, put at the pen, ends inside the box.</summary>
    private bool WordFits(string text, int i, FontStyle fontStyle, float scale, float width)
    {
        float pen = _layout.x;
        float right = pen;
        for (int j = i; j < text.Length && !IsBlank(text[j]) && text[j] != '\n'; j++)
        {
            GetGlyph(text[j], fontStyle, out var glyph);
            right = pen + scale * glyph.maxX;
            pen += scale * glyph.advance;
        }
        return right <= width;
    }

    private static bool IsAligned(HorizontalAlignment horizontal, VerticalAlignment vertical)
        => horizontal is HorizontalAlignment.Center or HorizontalAlignment.Right
           || vertical is VerticalAlignment.Middle or VerticalAlignment.Bottom;

    private static float HorizontalOffset(HorizontalAlignment alignment, float width, float lineWidth) => alignment switch
    {
        HorizontalAlignment.Right => width - lineWidth,
        HorizontalAlignment.Center => (width - lineWidth) * 0.5f,
        _ => 0f,
    };

    private static float VerticalOffset(VerticalAlignment alignment, float height, float textHeight) => alignment switch
    {
        VerticalAlignment.Bottom => textHeight - height,
        VerticalAlignment.Middle => (textHeight - height) * 0.5f,
        _ => 0f,
    };

    /// <summary>Moves the stored positions (which already carry the mesh's matrix) from <paramref name="start"/> on; z is left alone.</summary>
    private void Offset(int start, float dx, float dy)
    {
        var vertices = _mesh.vertices;
        for (int i = start; i < _mesh.vertexCount; i++)
        {
            vertices[i].X += dx;
            vertices[i].Y += dy;
        }
    }
}
