/*
 * Checks glyph metrics, atlas growth and path handling of fonts loaded from the repository's
 * content folder. A test loads a font, requests characters at a pixel size, and then reads their
 * metrics and texture coordinates for that same size, since each character and size pair is a
 * separate glyph. InkInside links the two halves by summing the alpha inside the box that a
 * glyph's coordinates describe. Requesting more characters can grow the texture, so coordinates
 * and texture size have to be read again afterwards.
 */
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Rendering.Fonts;

namespace Ragdrag.Platform.Tests.Rendering;

public class FontTests
{
    /// <summary>
    /// Set by a static initializer, so a failed search reaches the tests wrapped in a
    /// TypeInitializationException.
    /// </summary>
    private static readonly string ContentRoot = FindContent();

    private static string FindContent()
    {
        // Climbs from the test binaries' folder towards the root and stops at the nearest folder
        // that holds content/Fonts, so the depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "Fonts"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/Fonts not found above the test binaries.");
    }

    /// <summary>
    /// A new library per call, because one library returns the same font for a repeated path and
    /// glyphs requested by one test could then show up in another.
    /// </summary>
    private static TrueTypeFont Load(string path) => (TrueTypeFont)new FontLibrary(ContentRoot).Load(path);

    [Theory]
    [InlineData("Fonts/mplus-1c-heavy", "Level 12 ■ レベル十二日本語")]
    [InlineData("Fonts/DejaVuSans", "Level 12 ■ gjpqy")]
    public void Requested_glyphs_have_metrics_and_texture_coordinates_inside_the_glyph_texture(string path, string text)
    {
        var font = Load(path);
        font.RequestCharactersInTexture(text, 40);
        var texture = font.Texture;
        foreach (char ch in text)
        {
            Assert.True(font.GetCharacterInfo(ch, out var info, 40), $"'{ch}' missing");
            Assert.True(info.advance > 0, $"'{ch}' has no advance");
            foreach (var uv in new[] { info.uvTopLeft, info.uvTopRight, info.uvBottomRight, info.uvBottomLeft })
                Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"'{ch}' uv {uv}");
            // A space advances the pen but has an empty box, so the ink check below would fail for
            // it.
            if (ch == ' ') continue;
            // The box matches the texels it covers, and those texels hold ink.
            Assert.Equal(info.maxX - info.minX, (int)MathF.Round((info.uvTopRight.X - info.uvTopLeft.X) * texture.Width));
            Assert.Equal(info.maxY - info.minY, (int)MathF.Round((info.uvTopLeft.Y - info.uvBottomLeft.Y) * texture.Height));
            Assert.True(InkInside(texture, info) > 0, $"'{ch}' has no ink in its box");
        }
    }

    /// <summary>
    /// Sums alpha rather than counting texels, so faint edges add to the result too. An empty box
    /// gives 0.
    /// </summary>
    private static int InkInside(Texture texture, CharacterInfo info)
    {
        // Coordinates are fractions of the texture, so scaling by its size and rounding recovers
        // whole texels despite float error.
        int x0 = (int)MathF.Round(info.uvBottomLeft.X * texture.Width), x1 = (int)MathF.Round(info.uvBottomRight.X * texture.Width);
        // Row 0 lies at v 0, so the bottom coordinate gives the first row and the top one the
        // exclusive end.
        int y0 = (int)MathF.Round(info.uvBottomLeft.Y * texture.Height), y1 = (int)MathF.Round(info.uvTopLeft.Y * texture.Height);
        int ink = 0;
        // Four bytes per pixel, with alpha as the fourth, hence the + 3.
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                ink += texture.Pixels![(y * texture.Width + x) * 4 + 3];
        return ink;
    }

    [Fact]
    public void Metrics_follow_the_baseline_with_y_up()
    {
        var font = Load("Fonts/DejaVuSans");
        font.RequestCharactersInTexture("Lg ", 32);
        font.GetCharacterInfo('L', out var l, 32);
        font.GetCharacterInfo('g', out var g, 32);
        font.GetCharacterInfo(' ', out var space, 32);
        // The baseline is y 0: a capital stands on it, and a descender goes below into negative
        // values.
        Assert.Equal(0, l.minY);
        Assert.InRange(l.maxY, 20, 26);
        Assert.True(g.minY < -4, $"g descends only to {g.minY}");
        Assert.Equal((0, 0), (space.maxX - space.minX, space.maxY - space.minY));
        Assert.True(font.LineHeightAt(32) >= 32);
        Assert.Equal(font.LineHeightAt(TrueTypeFont.DefaultBaseSize), font.LineHeight);
        // The ascent reaches above the capitals and leaves the descenders' room within the pixel size.
        Assert.InRange(font.GetAscent(32), l.maxY + 1, 32 + g.minY);
        // A size of 0 stands for the default base size.
        Assert.Equal(font.GetAscent(TrueTypeFont.DefaultBaseSize), font.GetAscent(0));
    }

    [Fact]
    public void The_rebuild_notification_fires_for_new_characters_only()
    {
        var font = Load("Fonts/mplus-1c-heavy");
        int rebuilt = 0;
        font.TextureRebuilt += f => { Assert.Same(font, f); rebuilt++; };
        // One request raises the event once, and repeating it raises nothing because the glyph is
        // already in the texture.
        font.RequestCharactersInTexture("■", 30);
        Assert.Equal(1, rebuilt);
        font.RequestCharactersInTexture("■", 30);
        Assert.Equal(1, rebuilt);
        font.RequestCharactersInTexture("■", 31); // another size is another glyph
        Assert.Equal(2, rebuilt);
    }

    [Fact]
    public void A_full_texture_grows_and_moves_every_glyph_to_new_valid_coordinates()
    {
        var font = Load("Fonts/mplus-1c-heavy");
        font.RequestCharactersInTexture("A", 48);
        font.GetCharacterInfo('A', out var before, 48);
        // Copied into locals now, because the next request changes what font.Texture reports.
        int version = font.Texture.Version, width = font.Texture.Width;
        // Hiragana and katakana: about 180 glyphs of 48 px, several times a 256x256 atlas.
        var kana = new string(Enumerable.Range(0x3041, 0x56).Concat(Enumerable.Range(0x30A1, 0x5A)).Select(c => (char)c).ToArray());
        font.RequestCharactersInTexture(kana, 48);
        // Compares the new area with the old width squared, so growth in either direction counts,
        // provided the atlas began square.
        Assert.True(font.Texture.Width * font.Texture.Height > width * width, "the atlas did not grow");
        Assert.True(font.Texture.Version > version);
        Assert.True(font.GetCharacterInfo('A', out var after, 48));
        Assert.NotEqual(before.uvTopRight, after.uvTopRight); // same glyph, rescaled coordinates
        Assert.True(InkInside(font.Texture, after) > 0);
        // The last kana was requested at the very end, so its ink shows that the glyphs placed
        // after growth were drawn too.
        Assert.True(font.GetCharacterInfo(kana[^1], out var last, 48) && InkInside(font.Texture, last) > 0);
    }

    [Fact]
    public void Characters_the_face_lacks_are_reported_missing()
    {
        var font = Load("Fonts/DejaVuSans");
        // U+3097 is an unassigned code point just after the hiragana letters. Requesting it must
        // not throw; the lookup reports the gap.
        font.RequestCharactersInTexture("\u3097", 30);
        Assert.False(font.GetCharacterInfo('\u3097', out _, 30));
        Assert.False(font.GetCharacterInfo('Q', out _, 30)); // never requested
    }

    [Fact]
    public void Loading_by_path_names_the_missing_file_and_refuses_paths_outside_content()
    {
        var library = new FontLibrary(ContentRoot);
        Assert.Same(library.Load("Fonts/DejaVuSans"), library.Load("Fonts/DejaVuSans"));
        // Assert.Throws accepts the exact exception type and no subclass, so a missing file and a
        // path that climbs out of the content folder must stay distinct errors.
        Assert.Contains("Fonts/Nope", Assert.Throws<FileNotFoundException>(() => library.Load("Fonts/Nope")).Message);
        Assert.Throws<ArgumentException>(() => library.Load("../README"));
    }
}
