namespace Ragdrag.App.Tests;

/// <summary>Broken content as the built App meets it: the start stops with the file and field named, its own exit code, and the reason in log.txt.</summary>
public sealed class ContentErrorTests
{
    public static TheoryData<string, string, string, string, string> BrokenContent => new()
    {
        // what, template, text replaced → by, what the message says after the file name
        { "NaN position", "Pieces/LevelCamera", "\"position\": [0, 3, -8.5]", "\"position\": [\"NaN\", 3, -8.5]",
          "children[0].position: expected an array of 3 finite numbers" },
        { "infinite mass", "Ragdolls/Humanoid", "\"type\": \"Rigidbody\"", "\"type\": \"Rigidbody\", \"mass\": \"Infinity\"",
          "(Rigidbody).mass: expected a finite number, found \"Infinity\"" },
        { "HUD font missing", "Ui/LevelUi", "\"font\": \"Fonts/DejaVuSans\"", "\"font\": \"Fonts/Nope\"",
          "(Text).font: cannot load the Font 'Fonts/Nope'" },
        { "blood effect broken", "Effects/Bloods", "\"name\": \"Bloods\"", "\"name\": \"Bloods\", \"colour\": 1",
          "colour: unknown key" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void ABrokenTemplateStopsTheStartWithExitCode3AndNamesTheFileAndField(string what, string template, string text, string broken, string message)
    {
        using var app = new AppProcess();
        var original = app.Template(template);
        Assert.True(original.Contains(text, StringComparison.Ordinal), $"{what}: the fixture text is not in {template}");
        app.WriteTemplate(template, original.Replace(text, broken));

        var (code, _, error) = app.Run(["--headless", "--frames", "120", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.ContentError, $"{what}: exit {code}\n{error}");
        var line = Assert.Single(error.Split('\n'), l => l.StartsWith($"Ragdrag: {template}.json: ", StringComparison.Ordinal));
        Assert.Contains(message, line);
        Assert.Contains("[Error] " + line, app.LogText);
    }

    [Fact]
    public void AMissingFontStopsTheStartWithExitCode3()
    {
        using var app = new AppProcess();
        File.Delete(Path.Combine(app.ContentRoot, "Fonts", "mplus-1c-heavy.ttf"));

        var (code, _, error) = app.Run(["--headless", "--frames", "10", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.ContentError, $"exit {code}\n{error}");
        Assert.Contains("Fonts/mplus-1c-heavy", error);
    }

    [Fact]
    public void AuthorRefusesANonFiniteValueAndWritesNothing()
    {
        using var app = new AppProcess();
        var doll = app.Template("Ragdolls/Humanoid");
        app.WriteTemplate("Ragdolls/Humanoid", new System.Text.RegularExpressions.Regex("\"position\": \\[[^,\\]]+").Replace(doll, "\"position\": [\"NaN\"", 1));
        // A level out of canonical form would be rewritten by a run that goes ahead.
        app.WriteTemplate("Levels/Level02", app.Template("Levels/Level02").Replace("\n", "\n  "));
        var before = app.Snapshot();

        var (code, _, error) = app.Run(["author"]);

        Assert.True(code == AppMain.ContentError, $"exit {code}\n{error}");
        Assert.Contains("Ragdolls/Humanoid.json: ", error);
        Assert.Contains("position: expected an array of 3 finite numbers", error);
        Assert.Equal(before, app.Snapshot());
    }

    [Fact]
    public void AnInterruptedAuthorRunLeavesEveryTemplateWhole()
    {
        using var app = new AppProcess();
        // Level 15 is one of the larger levels: its rewrite runs past the limit below.
        var level = app.Template("Levels/Level15");
        var reindented = level.Replace("\n  ", "\n    ");
        app.WriteTemplate("Levels/Level15", reindented);

        // A file size limit below the level's size kills the run while it writes the level.
        var (code, _, _) = app.Run(["author"], fileSizeLimitBlocks: 4);

        Assert.NotEqual(0, code);
        var after = app.Template("Levels/Level15");
        Assert.True(after == reindented || after == level, $"Level15.json holds {after.Length} characters, neither its old ({reindented.Length}) nor its new ({level.Length}) text");
        Assert.DoesNotContain(Directory.GetFiles(app.ContentRoot, "*.json", SearchOption.AllDirectories), f => new FileInfo(f).Length == 0);
    }
}
