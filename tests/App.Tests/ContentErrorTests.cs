/*
 * Damages a private copy of the game's content, runs the built App on it as a separate process and
 * judges the result by exit code, standard error, log.txt and the files left behind. Each test
 * makes its own AppProcess, edits or removes files before calling Run, and asserts after the
 * process has ended. Two theories take their damage from tables of text replacements; the other
 * tests cover a linked folder, a missing scene or font, and the author command, which rewrites
 * templates.
 */
namespace Ragdrag.App.Tests;

/// <summary>Broken content as the built App meets it: the start stops with the file and field named, its own exit code, and the reason in log.txt.</summary>
public sealed class ContentErrorTests
{
    /// <summary>
    /// The position patterns stop before the first comma, so only the first number is swapped:
    /// "position": [0, 1, 2] becomes "position": ["NaN", 1, 2]. The fourth column is used as a
    /// regex replacement, in which a dollar sign would have a special meaning.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BrokenContent => new()
    {
        // what, template, a pattern whose first match is replaced → by, what the message says after the file name
        { "NaN position", "Levels/Level01", "\"position\": \\[[^,\\]]+", "\"position\": [\"NaN\"",
          "position: expected an array of 3 finite numbers" },
        { "infinite mass", "Ragdolls/Humanoid", "\"type\": \"Rigidbody\"", "\"type\": \"Rigidbody\", \"mass\": \"Infinity\"",
          "(Rigidbody).mass: expected a finite number, found \"Infinity\"" },
        { "HUD font missing", "Ui/LevelUi", "\"font\": \"Fonts/DejaVuSans\"", "\"font\": \"Fonts/Nope\"",
          "(Text).font: cannot load the Font 'Fonts/Nope'" },
        { "blood effect broken", "Effects/Bloods", "\"name\": \"Bloods\"", "\"name\": \"Bloods\", \"colour\": 1",
          "colour: unknown key" },
        { "huge scale", "Levels/Level03", "\"scale\": \\[[^\\]]+\\]", "\"scale\": [9, 1e15, 3]",
          "scale: expected numbers from -1000 to 1000, found an array [9, 1e15, 3]" },
        { "far position", "Levels/Level04", "\"position\": \\[[^,\\]]+", "\"position\": [1e9",
          "position: expected numbers from -10000 to 10000" },
        { "NaN windmill speed", "Levels/Level08", "\"Speed\": -540", "\"Speed\": \"NaN\"",
          "(AutoRotate).Speed: expected a finite number, found \"NaN\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void ABrokenTemplateStopsTheStartWithExitCode3AndNamesTheFileAndField(string what, string template, string text, string broken, string message)
    {
        using var app = new AppProcess();
        var original = app.Template(template);
        var pattern = new System.Text.RegularExpressions.Regex(text);
        // Without a match Replace would return the text unchanged and the App would start on
        // intact content, so a stale row is reported here by its name.
        Assert.True(pattern.IsMatch(original), $"{what}: the fixture text is not in {template}");
        app.WriteTemplate(template, pattern.Replace(original, broken, 1));

        var (code, _, error) = app.Run(["--headless", "--frames", "120", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.ContentError, $"{what}: exit {code}\n{error}");
        // Assert.Single fails on no match or on several and returns the one line, which is then
        // looked up in the log behind its [Error] prefix.
        var line = Assert.Single(error.Split('\n'), l => l.StartsWith($"Ragdrag: {template}.json: ", StringComparison.Ordinal));
        Assert.Contains(message, line);
        Assert.Contains("[Error] " + line, app.LogText);
    }

    /// <summary>
    /// A row without a colon and space, such as Effects/Bloods, deletes that file; the others name
    /// a template and a replacement. In the camera row the text after the arrow is empty: cutting
    /// the type line with the closing brace and the next opening brace merges the entry into the
    /// component that follows, so LevelCamera disappears while the braces still balance.
    /// </summary>
    public static TheoryData<string, string, string> MissingContent => new()
    {
        // what, the file taken away (or a rename inside it, "file: from -> to"), what the message says
        { "blood effect", "Effects/Bloods", "(PlayerDamage) needs the template Effects/Bloods, and Effects/Bloods.json is missing" },
        { "level HUD", "Ui/LevelUi", "(Level) needs the template Ui/LevelUi with a LevelUi on its root, and Ui/LevelUi.json is missing" },
        { "player renamed", "Levels/Level04: \"name\": \"Player\" -> \"name\": \"Players\"", "Levels/Level04.json: Level04 (Level) looks up the object 'Player' with a Player below it by name, and there is none" },
        { "grab hand gone", "Levels/Level05: \"template\": \"Pieces/GrabHand\" -> \"template\": \"Pieces/GrabHand\", \"active\": false", "Levels/Level05.json: Level05/Player (Player) needs a PlayerHand on its object or an active one below it, and there is none" },
        { "camera's component gone", "Pieces/LevelCamera: \"type\": \"LevelCamera\"\n    },\n    { -> ", "Levels/Level01.json: Level01 (Level) looks up the object 'LevelCamera' with a LevelCamera below it by name, and 'Level01/LevelCamera' has no LevelCamera" },
    };

    [Theory]
    [MemberData(nameof(MissingContent))]
    public void ATemplateOrObjectTheGameLooksUpIsCheckedAtTheStart(string what, string change, string message)
    {
        using var app = new AppProcess();
        // The limit of 2 leaves later colons inside the rename, so the Level04 row splits into
        // Levels/Level04 and all the rest. A plain path gives one element, fails the pattern and
        // goes to the delete branch.
        if (change.Split(": ", 2) is [var template, var rename])
        {
            var (from, to) = (rename.Split(" -> ")[0], rename.Split(" -> ")[1]);
            Assert.True(app.Template(template).Contains(from, StringComparison.Ordinal), $"{what}: {from} is not in {template}");
            app.WriteTemplate(template, app.Template(template).Replace(from, to));
        }
        else File.Delete(app.FileOf(change));

        var (code, _, error) = app.Run(["--headless", "--frames", "60", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.ContentError, $"{what}: exit {code}\n{error}");
        Assert.Single(error.Split('\n'), l => l.StartsWith("Ragdrag: ", StringComparison.Ordinal));
        Assert.Contains(message, error);
        // Stack trace lines in .NET begin with this text, so its absence shows that the failure is
        // reported as a message.
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void AFolderLinkedFromOutsideTheContentFolderIsNotReadThrough()
    {
        using var app = new AppProcess();
        // The ragdolls moved out of the content folder, a link left in their place.
        var outside = Path.Combine(app.Folder, "elsewhere");
        // The new place lies outside ContentRoot but still under app.Folder, so Dispose removes
        // it. The move comes first because the link needs the path it frees.
        Directory.Move(Path.Combine(app.ContentRoot, "Ragdolls"), outside);
        Directory.CreateSymbolicLink(Path.Combine(app.ContentRoot, "Ragdolls"), outside);

        var (code, _, error) = app.Run(["--headless", "--frames", "10", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.ContentError, $"exit {code}\n{error}");
        Assert.Contains("missing template 'Ragdolls/Humanoid'", error);
    }

    [Fact]
    public void AMissingGameSceneIsBrokenContentNotABadCommandLine()
    {
        using var app = new AppProcess();
        File.Delete(app.FileOf("Scenes/Game"));

        var (code, _, error) = app.Run(["--headless", "--frames", "10", "--data-dir", app.DataDirectory]);

        Assert.True(code == AppMain.ContentError, $"exit {code}\n{error}");
        Assert.Contains("scene 'Game' not found", error);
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
        // Taken after both edits, so the last assertion expects the broken doll and the reindented
        // level byte for byte, and a file added by the run would also fail it.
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
        // The largest template, so that the file size limit below lies under its size.
        var doll = app.Template("Ragdolls/Humanoid");
        // Two extra spaces on the indented lines give the author command something to rewrite;
        // doll is the text a finished write leaves.
        var reindented = doll.Replace("\n  ", "\n    ");
        app.WriteTemplate("Ragdolls/Humanoid", reindented);

        // A file size limit below the template's size kills the run while it writes the template.
        var (code, _, _) = app.Run(["author"], fileSizeLimitBlocks: 4);

        // The limit is 4 blocks of 512 bytes, 2048 bytes in all. An exit code of 0 would mean that
        // nothing was interrupted and the checks below prove nothing.
        Assert.NotEqual(0, code);
        var after = app.Template("Ragdolls/Humanoid");
        // Both texts are accepted because the test does not fix whether the kill comes before or
        // after the template is replaced; a cut or mixed text fails.
        Assert.True(after == reindented || after == doll, $"Humanoid.json holds {after.Length} characters, neither its old ({reindented.Length}) nor its new ({doll.Length}) text");
        Assert.DoesNotContain(Directory.GetFiles(app.ContentRoot, "*.json", SearchOption.AllDirectories), f => new FileInfo(f).Length == 0);
    }
}
