using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

/// <summary>A key from before fields were camelCase (the field's name with a capital first letter) still reads, with one information line per file.</summary>
public sealed class OlderKeyTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<LogLine> log = new();

    public OlderKeyTests() => host.Engine.Log.Captured = log;

    public void Dispose() => host.Dispose();

    private List<string> Infos() => log.Where(l => l.Level == LogLevel.Info && l.Text.StartsWith("[Content]", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    public static TheoryData<string, int, bool, string?> Files => new()
    {
        // The keys as the fields are named: nothing to say.
        { """{ "type": "ContentProbe", "count": 4, "flag": true }""", 4, true, null },
        // Older keys, two in one file: read, and named on one line.
        { """{ "type": "ContentProbe", "Count": 4, "Flag": true }""", 4, true, "[Content] Levels/Old.json: older keys ContentProbe.Count, ContentProbe.Flag still read as their camelCase fields; `author` rewrites them" },
        { """{ "type": "ContentProbe", "Count": 7 }""", 7, false, "[Content] Levels/Old.json: older keys ContentProbe.Count still read as their camelCase fields; `author` rewrites them" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void An_older_key_reads_into_its_camelCase_field_and_the_file_says_so_once(string component, int count, bool flag, string? line)
    {
        var json = $$"""{ "name": "Old", "components": [ {{component}} ], "children": [ { "name": "Twin", "components": [ {{component}} ] } ] }""";
        var root = TemplateReader.Read(json, "Levels/Old.json", _ => null);

        foreach (var probe in root.GetComponentsInChildren<ContentProbe>(includeInactive: true))
            Assert.Equal((count, flag), (probe.count, probe.flag));
        Assert.Equal(line is null ? [] : [line], Infos());
    }

    [Theory]
    // Only a capital first letter is an older key; any other spelling is still refused with the fields' names.
    [InlineData("COUNT")]
    [InlineData("Counts")]
    [InlineData("cOunt")]
    public void Another_spelling_is_still_an_unknown_field(string key)
    {
        var json = $$"""{ "name": "Old", "components": [ { "type": "ContentProbe", "{{key}}": 4 } ] }""";
        var error = Assert.Throws<ContentException>(() => TemplateReader.Read(json, "Levels/Old.json", _ => null));
        Assert.Contains($"{key}: unknown field (ContentProbe has: flag, count", error.Message);
    }
}
