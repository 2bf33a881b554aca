/*
 * Pins how StringDictionary splits text into key and value pairs, and how its getters turn the
 * stored strings into ints and floats or fall back to a default. One table checks the stored pairs
 * directly, two more check number parsing, and the remaining tests cover defaults, culture and a
 * bad skip count.
 */
using System.Globalization;

namespace Ragdrag.Game.Tests.Support;

public class StringDictionaryTests
{
    /// <summary>
    /// "x:1:2" has two colons and is dropped, so x becomes 3; "k:1 k:2" keeps 1. Keys and values
    /// stay untrimmed and may be empty. Skip counts raw entries, empty ones included: "a:1  b:2"
    /// splits into three, so a skip of 2 leaves only b.
    /// </summary>
    public static TheoryData<string, int, char, Dictionary<string, string>> Texts => new()
    {
        { "a:1 b:2", 0, ' ', new() { ["a"] = "1", ["b"] = "2" } },
        { "x:1:2 x:3", 0, ' ', new() { ["x"] = "3" } },
        { "k:1 k:2", 0, ' ', new() { ["k"] = "1" } },
        { "a:1  b:2 plain", 0, ' ', new() { ["a"] = "1", ["b"] = "2" } },
        { "a :1;b: ;:x;y:;:z", 0, ';', new() { ["a "] = "1", ["b"] = " ", [""] = "x", ["y"] = "" } },
        { "header a:1 b:2", 1, ' ', new() { ["a"] = "1", ["b"] = "2" } },
        { " a:1 b:2", 1, ' ', new() { ["a"] = "1", ["b"] = "2" } }, // the empty first entry is the one skipped
        { "a:1  b:2", 2, ' ', new() { ["b"] = "2" } },
        { "a:1 b:2", 5, ' ', new() },
        { "a: 7\nb:2 c", 0, '\n', new() { ["a"] = " 7", ["b"] = "2 c" } },
        { "a:1,b:2", 0, ',', new() { ["a"] = "1", ["b"] = "2" } },
        { "", 0, ' ', new() },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ConstructorKeepsEntriesWithExactlyOneColonFirstOneWinning(string text, int skip, char separator, Dictionary<string, string> expected)
    {
        Assert.Equal(expected, new StringDictionary(text, skip, separator).values);
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData(" 7", 7)]
    [InlineData(" 8 ", 8)]
    [InlineData("-3", -3)]
    [InlineData("+4", 4)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2.5", -99)]
    [InlineData("1,000", -99)]
    [InlineData("2147483648", -99)]
    [InlineData("0x10", -99)]
    [InlineData("abc", -99)]
    [InlineData("", -99)]
    public void GetIntParsesPlainIntegersOnly(string value, int expected)
    {
        // A newline separator keeps values with spaces, such as " 8 ", in one entry.
        var dict = new StringDictionary("v:" + value, separator: '\n');
        // No valid row equals -99, so a fallback cannot pass for a parsed number.
        Assert.Equal(expected, dict.GetInt("v", -99));
    }

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData(" 3.25 ", 3.25f)]
    [InlineData("-1e3", -1000f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData(".5", 0.5f)]
    [InlineData("7", 7f)]
    [InlineData("2,5.1.", -99f)]
    [InlineData("abc", -99f)]
    [InlineData("NaN", -99f)]
    [InlineData("Infinity", -99f)]
    [InlineData("1e999", -99f)]
    [InlineData("", -99f)]
    public void GetFloatParsesEnUsNumbers(string value, float expected)
    {
        // Unlike GetInt, GetFloat accepts a thousands comma, but NaN, Infinity and the overflowing
        // 1e999 give the default.
        var dict = new StringDictionary("v:" + value, separator: '\n');
        Assert.Equal(expected, dict.GetFloat("v", -99f));
    }

    [Fact]
    public void MissingKeysGiveTheDefaults()
    {
        var dict = new StringDictionary("a:1 b:2");
        Assert.Equal(1, dict.GetInt("a"));
        Assert.Equal(2f, dict.GetFloat("b"));
        Assert.Equal("", dict.GetString("c"));
        Assert.Equal("none", dict.GetString("c", "none"));
        Assert.Equal(0, dict.GetInt("c"));
        Assert.Equal(5, dict.GetInt("c", 5));
        Assert.Equal(0f, dict.GetFloat("c"));
        Assert.Equal(1.5f, dict.GetFloat("c", 1.5f));
    }

    [Fact]
    public void NumbersReadTheSameUnderAnotherThreadCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the roles of point and comma, so a parse that followed the thread's
            // culture would misread both values.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var dict = new StringDictionary("f:2.5 g:1,000.5");
            Assert.Equal(2.5f, dict.GetFloat("f"));
            Assert.Equal(1000.5f, dict.GetFloat("g"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void NegativeSkipIsRejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new StringDictionary("a:1", -1));
    }
}
