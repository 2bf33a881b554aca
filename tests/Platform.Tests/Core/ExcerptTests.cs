/*
 * Checks Excerpt by exact results: quoting with escapes and a cut, bounding a long message, and
 * wrapping to a width. The tests share no state.
 */
namespace Ragdrag.Platform.Tests.Core;

/// <summary>Quotes of outside data stay one short, printable line; wrapped text fits its width.</summary>
public class ExcerptTests
{
    /// <summary>
    /// Length counts UTF-16 units, but the cut does not split a surrogate pair: in the emoji row a
    /// cut at 3 would fall inside the pair, so 4 units are kept and 2 reported.
    /// </summary>
    [Theory]
    [InlineData("Crate", 10, "Crate")]
    [InlineData("line\nbreak\ttab\u0001", 80, "line\\nbreak\\ttab\\u0001")]
    [InlineData("abcdefghij", 4, "abcd... (6 more characters)")]
    [InlineData("ab\U0001F600cd", 3, "ab\U0001F600... (2 more characters)")]
    public void AQuoteIsEscapedAndCut(string text, int length, string expected)
        => Assert.Equal(expected, Excerpt.Of(text, length));

    [Fact]
    public void ALoneHalfOfASurrogatePairIsEscaped()
        => Assert.Equal("a\\ud800b", Excerpt.Of("a" + '\ud800' + "b"));

    [Fact]
    public void ALongMessageKeepsItsStartAndItsEnd()
    {
        var message = "Levels/Level01.json: " + new string('Q', 100_000) + ": the reason";
        var bounded = Excerpt.Bounded(message);
        Assert.True(bounded.Length <= Excerpt.MaxMessageLength + 60, $"{bounded.Length} characters");
        Assert.StartsWith("Levels/Level01.json: QQQ", bounded);
        Assert.EndsWith("QQQ: the reason", bounded);
    }

    /// <summary>
    /// A word longer than the width is broken, so ten Q at width 4 give 4, 4 and 2. Line breaks
    /// already in the text are kept.
    /// </summary>
    [Theory]
    [InlineData("a short line", 20, "a short line")]
    [InlineData("unknown component type 'Windmill Windmill'", 12, "unknown\ncomponent\ntype\n'Windmill\nWindmill'")]
    [InlineData("QQQQQQQQQQ tail", 4, "QQQQ\nQQQQ\nQQ\ntail")]
    [InlineData("kept\nbreaks stay", 6, "kept\nbreaks\nstay")]
    public void WrappedLinesFitTheWidth(string text, int width, string expected)
        => Assert.Equal(expected, Excerpt.Wrap(text, width));
}
