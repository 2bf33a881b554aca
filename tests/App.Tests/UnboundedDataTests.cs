/*
 * Feeds the App oversized or foreign text through a level template or an input script, then checks
 * its exit code, its error output and its log. Every test goes through AppProcess, whose data
 * directory is passed on the command line so that LogText can be checked beside the console text.
 * AssertShortLines holds the shared rule on line length and stack traces, while each test adds the
 * message it expects.
 */
namespace Ragdrag.App.Tests;

/// <summary>Data of any size in a template or an input script, as the built App meets it: the error quotes a short, escaped excerpt, never the data itself.</summary>
public sealed class UnboundedDataTests
{
    /// <summary>Each error line a run may write, on the console or in log.txt, stays under this.</summary>
    private const int MaxLineLength = 2048;

    /// <summary>
    /// 5,242,880 characters, thousands of times the line limit, so even one unshortened quote of it
    /// breaks the check.
    /// </summary>
    private static readonly string Huge = new('Q', 5 * 1024 * 1024);

    /// <summary>
    /// Each replaced text must occur in Level01 exactly as written here, spaces included. The
    /// expected messages end after a few Qs at most, which leaves the length of the excerpt open.
    /// </summary>
    public static TheoryData<string, string, string, string> HugeTemplates => new()
    {
        // what, the text replaced in Level01, by, what the message says
        { "type name", "\"type\": \"Level\"", $"\"type\": \"{Huge}\"", "unknown component type 'QQQ" },
        { "template path", "\"template\": \"Pieces/LevelCamera\"", $"\"template\": \"Pieces/{Huge}\"", "missing template 'Pieces/QQQ" },
        { "key", "\"name\": \"Level01\"", $"\"name\": \"Level01\", \"{Huge}\": 1", "unknown key" },
        { "reference", "\"type\": \"Player\"", $"\"type\": \"AutoMove\", \"PointStart\": {{ \"ref\": \"{Huge}\", \"component\": \"Transform\" }}", "broken reference: no object at 'QQQ" },
    };

    [Theory]
    [MemberData(nameof(HugeTemplates))]
    public void AHugeNameInATemplateIsQuotedShortly(string what, string text, string by, string message)
    {
        using var app = new AppProcess();
        var level = app.Template("Levels/Level01");
        // Without this check a changed template would give an index of -1 below and an unhelpful
        // slicing exception.
        Assert.True(level.Contains(text, StringComparison.Ordinal), $"{what}: the fixture text is not in Level01");
        int at = level.IndexOf(text, StringComparison.Ordinal);
        // Only the first occurrence is replaced, so a text such as a component type that appears
        // several times is broken in one place.
        app.WriteTemplate("Levels/Level01", level[..at] + by + level[(at + text.Length)..]);

        var (code, _, error) = app.Run(["--headless", "--frames", "10", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.ContentError, $"{what}: exit {code}");
        AssertShortLines(what, error);
        AssertShortLines(what, app.LogText);
        Assert.Contains(message, error);
        Assert.Contains("Levels/Level01.json: ", error);
    }

    [Fact]
    public void AHugeLineInAnInputScriptIsQuotedShortly()
    {
        using var app = new AppProcess();
        var script = Path.Combine(app.Folder, "long.txt");
        // The press has 1 as its X and the huge word as its Y, so it is the position that fails to
        // parse. A bad script counts as a bad command line, unlike a bad template, which is a
        // content error.
        File.WriteAllText(script, "10 press 1 " + Huge + "\n");

        var (code, _, error) = app.Run(["--headless", "--frames", "10", "--input", script, "--data-dir", app.DataDirectory]);

        Assert.Equal(AppMain.BadCommandLine, code);
        AssertShortLines("script", error);
        AssertShortLines("script", app.LogText);
        Assert.Contains("line 1: a position is two numbers X Y", error);
    }

    [Fact]
    public void AnInputPathAtAnotherFileQuotesOnlyAShortEscapedExcerptOfIt()
    {
        using var app = new AppProcess();
        const string secret = "admin:$6$rounds=5000$saltsalt$0123456789abcdefghij\tlast";
        var other = Path.Combine(app.Folder, "passwords");
        File.WriteAllText(other, secret + "\nsecond line of the file\n");

        var (code, _, error) = app.Run(["--headless", "--frames", "10", "--input", other, "--data-dir", app.DataDirectory]);

        Assert.Equal(AppMain.BadCommandLine, code);
        foreach (var text in new[] { error, app.LogText })
        {
            // One character more than the allowed excerpt must not appear, which caps the quote at
            // QuotedLineLength. The sample line has to be longer than that, or the slice throws.
            Assert.DoesNotContain(secret[..(InputScript.QuotedLineLength + 1)], text);
            Assert.DoesNotContain("second line", text);
            Assert.DoesNotContain("\t", text);
        }
        // The excerpt is compared unescaped, so the tab in the sample must lie beyond the first
        // QuotedLineLength characters.
        Assert.Contains("(got '" + secret[..InputScript.QuotedLineLength], error);
    }

    private static void AssertShortLines(string what, string text)
    {
        // The failure message cuts the offending line to 200 characters, so a failing test does
        // not print megabytes itself.
        foreach (var line in text.Split('\n'))
            Assert.True(line.Length <= MaxLineLength, $"{what}: a line of {line.Length} characters: {line[..Math.Min(line.Length, 200)]}");
        // .NET stack trace lines begin this way, so an exception dumped instead of a written
        // message is caught here.
        Assert.DoesNotContain("   at ", text);
    }
}
