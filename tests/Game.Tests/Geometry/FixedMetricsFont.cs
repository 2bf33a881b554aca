/*
 * Answers glyph queries from a small fixed table, whatever size or style is asked for, so that
 * tests can work out text geometry by hand. It also records the requests and lookups it receives,
 * which lets a test check what was asked and in which order.
 */
namespace Ragdrag.Game.Tests.Geometry;

/// <summary>A font whose glyphs the tests know: A, B, space and the fallback square, at any size.</summary>
internal sealed class FixedMetricsFont : Font
{
    /// <summary>
    /// Each glyph takes a strip 0.1 wide in the texture, and the strips start 0.2 apart, so a
    /// mixed-up glyph shows in its coordinates.
    /// </summary>
    public static readonly CharacterInfo A = Glyph(advance: 10, minX: 1, maxX: 9, minY: 0, maxY: 14, uvLeft: 0.0f);
    /// <summary>
    /// Reaches 2 below the baseline and starts right at the pen position, unlike A, so an ignored
    /// minY or minX shows.
    /// </summary>
    public static readonly CharacterInfo B = Glyph(advance: 12, minX: 0, maxX: 11, minY: -2, maxY: 14, uvLeft: 0.2f);
    /// <summary>
    /// Has no area but still moves the pen by 6.
    /// </summary>
    public static readonly CharacterInfo Space = Glyph(advance: 6, minX: 0, maxX: 0, minY: 0, maxY: 0, uvLeft: 0.4f);
    public static readonly CharacterInfo Square = Glyph(advance: 8, minX: 1, maxX: 7, minY: 0, maxY: 8, uvLeft: 0.6f);

    private readonly Dictionary<char, CharacterInfo> glyphs = new() { ['A'] = A, ['B'] = B, [' '] = Space };

    /// <summary>
    /// Without the fallback, looking up the fallback character fails as well, and the caller is
    /// left with no glyph for an unknown character.
    /// </summary>
    public FixedMetricsFont(bool hasFallback = true) : base("FixedMetrics")
    {
        if (hasFallback) glyphs[TextMesh.FallbackChar] = Square;
    }

    public override int LineHeight => 20;
    public const int Ascent = 16;
    public override int GetAscent(int size) => Ascent;
    public override Texture Texture { get; } = new("FixedMetrics glyphs", 64, 64);
    public override Material Material { get; } = new(Material.TextShader, Color.White);

    public List<(string Characters, int Size, FontStyle Style)> Requests { get; } = new();
    public List<(char Ch, int Size, FontStyle Style)> Lookups { get; } = new();

    public override bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
    {
        // Recorded before the search, so failed lookups are listed too.
        Lookups.Add((ch, size, style));
        return glyphs.TryGetValue(ch, out info);
    }

    /// <summary>
    /// Only records the call; the glyphs are available whether or not they were requested.
    /// </summary>
    public override void RequestCharactersInTexture(string characters, int size, FontStyle style = FontStyle.Normal)
        => Requests.Add((characters, size, style));

    /// <summary>
    /// In texture coordinates 1 is the top edge of a glyph and 0.5 the bottom.
    /// </summary>
    private static CharacterInfo Glyph(int advance, int minX, int maxX, int minY, int maxY, float uvLeft) => new()
    {
        advance = advance,
        minX = minX,
        maxX = maxX,
        minY = minY,
        maxY = maxY,
        uvTopLeft = new(uvLeft, 1f),
        uvTopRight = new(uvLeft + 0.1f, 1f),
        uvBottomRight = new(uvLeft + 0.1f, 0.5f),
        uvBottomLeft = new(uvLeft, 0.5f),
    };
}
