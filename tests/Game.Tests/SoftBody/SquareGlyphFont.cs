namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>
/// A font that holds only the solid square "■" (every other character falls back to it), whose glyph
/// texture can be "rebuilt" to move the square, and that counts its lookups and requests.
/// </summary>
internal sealed class SquareGlyphFont : Font
{
    private CharacterInfo square;
    private bool hasSquare;

    /// <param name="holdsSquareBeforeRequest">False: the square appears only once requested.</param>
    /// <param name="canHoldSquare">False: the font never has the square.</param>
    public SquareGlyphFont(bool holdsSquareBeforeRequest = true, bool canHoldSquare = true) : base("SquareGlyph")
    {
        CanHoldSquare = canHoldSquare;
        hasSquare = holdsSquareBeforeRequest && canHoldSquare;
        square = Glyph(new Vector2(0.6f, 1f), new Vector2(0.7f, 0.5f));
    }

    public bool CanHoldSquare { get; }
    public int SquareLookups { get; private set; }
    public int SquareRequests { get; private set; }

    public override int LineHeight => 20;
    public override int GetAscent(int size) => 16;
    public override Texture Texture { get; } = new("SquareGlyph glyphs", 64, 64);
    public override Material Material { get; } = new(Material.TextShader, Color.White);

    /// <summary>Moves the square to a new place in the texture and tells the listeners.</summary>
    public void Rebuild(Vector2 topLeft, Vector2 bottomRight)
    {
        square = Glyph(topLeft, bottomRight);
        RaiseTextureRebuilt();
    }

    public override bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
    {
        if (ch == '■') SquareLookups++;
        info = square;
        return ch == '■' && hasSquare;
    }

    public override void RequestCharactersInTexture(string characters, int size, FontStyle style = FontStyle.Normal)
    {
        if (!characters.Contains('■')) return;
        SquareRequests++;
        hasSquare = CanHoldSquare;
    }

    private static CharacterInfo Glyph(Vector2 topLeft, Vector2 bottomRight) => new()
    {
        advance = 10,
        minX = 0,
        maxX = 10,
        minY = 0,
        maxY = 10,
        uvTopLeft = topLeft,
        uvTopRight = new(bottomRight.X, topLeft.Y),
        uvBottomRight = bottomRight,
        uvBottomLeft = new(topLeft.X, bottomRight.Y),
    };
}
