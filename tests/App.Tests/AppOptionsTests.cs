/*
 * Checks how command lines are read, both by calling AppOptions.Parse directly and by running the
 * program through AppMain.Run with captured writers. Parse answers with an options object, or with
 * null and a reason; Run turns the outcome into an exit code, 0 for success and 2 for a bad
 * command line. Tests that start a scene or the editor run headless for a few frames, with a data
 * directory of their own under the temp folder, so no state carries over between them.
 */
namespace Ragdrag.App.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Each row pairs arguments with a fragment of the expected reason, and feeds both theories
    /// below, so it must be refused by the parser and by a whole run. Order can choose the reason:
    /// "--dev author" makes author an unexpected argument, while "author --dev" reports that author
    /// takes no options. The counts 0 and 5001 lie just outside the accepted 1 to 5000.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "0"], "1 or more" },
        { ["--frames", "-3"], "1 or more" },
        { ["--frames", "ten"], "1 or more" },
        { ["--frames=2.5"], "1 or more" },
        { ["--size", "540"], "WIDTHxHEIGHT" },
        { ["--size", "540x"], "WIDTHxHEIGHT" },
        { ["--size", "10x10"], "WIDTHxHEIGHT" },
        { ["--size", "540x960x2"], "WIDTHxHEIGHT" },
        { ["--scene", "../etc"], "scene name" },
        { ["--scene="], "--scene needs a value" },
        { ["--data-dir"], "--data-dir needs a value" },
        { ["--fast"], "unknown option '--fast'" },
        { ["level3"], "unexpected argument 'level3'" },
        { ["--dev", "author"], "unexpected argument 'author'" },
        { ["author", "--dev"], "author takes no options" },
        { ["--headless"], "--headless needs --frames" },
        { ["--level", "0"], "1 or more" },
        { ["--level", "two"], "1 or more" },
        { ["--level"], "--level needs a value" },
        { ["--input"], "--input needs a value" },
        { ["--count", "0"], "1 to 5000" },
        { ["--count", "5001"], "1 to 5000" },
        { ["--count=many"], "1 to 5000" },
        { ["--count"], "--count needs a value" },
        { ["--headless", "--frames", "3", "--screenshot", "a.png"], "--screenshot needs a window" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_lines_exit_with_code_2(string[] args, string reason)
    {
        // Normal output is discarded, so the reason is found only if it was written to the error
        // writer.
        var err = new StringWriter();
        Assert.Equal(2, AppMain.Run(args, TextWriter.Null, err));
        Assert.Contains(reason, err.ToString());
    }

    [Fact]
    public void Defaults_are_a_540x960_window_of_the_game_scene()
    {
        var o = AppOptions.Parse([], out _)!;
        // Frames is 0 when the option is absent; that cannot be mistaken for a typed value,
        // because "--frames 0" is refused.
        Assert.Equal((false, 0, null, 540, 960, null, false, "Game", false), (o.IsHeadless, o.Frames, o.ScreenshotPath, o.Width, o.Height, o.DataDirectory, o.IsDevelopmentBuild, o.SceneName, o.IsAuthorCommand));
        Assert.Equal((null, null, null), (o.StartLevel, o.InputScriptPath, o.CrowdCount));
    }

    /// <summary>
    /// Both rows carry the same values, so one set of asserts covers them. The second joins values
    /// with "=" and writes the size with a capital X.
    /// </summary>
    public static TheoryData<string[]> FullCommandLines => new()
    {
        { ["--headless", "--frames", "120", "--size", "720x1280", "--data-dir", "/tmp/rd", "--dev", "--scene", "Main", "--level", "4", "--input", "in.txt", "--count", "250"] },
        { ["--headless", "--frames=120", "--size=720X1280", "--data-dir=/tmp/rd", "--dev", "--scene=Main", "--level=4", "--input=in.txt", "--count=250"] },
    };

    [Theory]
    [MemberData(nameof(FullCommandLines))]
    public void Every_option_is_read_in_both_spellings(string[] args)
    {
        var o = AppOptions.Parse(args, out var error);
        // Passing the error as the message makes a refused row show the parser's reason.
        Assert.True(o is not null, error);
        Assert.Equal((true, 120, 720, 1280, "/tmp/rd", true, "Main", 4, "in.txt"), (o.IsHeadless, o.Frames, o.Width, o.Height, o.DataDirectory, o.IsDevelopmentBuild, o.SceneName, o.StartLevel, o.InputScriptPath));
        Assert.Equal(250, o.CrowdCount);
    }

    [Fact]
    public void Screenshot_and_author_are_read()
    {
        // Screenshot is tested apart from the full command lines because those are headless, and a
        // headless screenshot is refused.
        Assert.Equal("shots/a.png", AppOptions.Parse(["--frames", "5", "--screenshot", "shots/a.png"], out _)!.ScreenshotPath);
        Assert.True(AppOptions.Parse(["author"], out _)!.IsAuthorCommand);
    }

    /// <summary>
    /// Null means that --edit was not given. A following option is not taken as the level: "--edit
    /// --frames 3" gives the same result as "--edit" alone.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--edit" }, "")]
    [InlineData(new[] { "--edit", "5" }, "5")]
    [InlineData(new[] { "--edit=My level" }, "My level")]
    [InlineData(new[] { "--edit", "--frames", "3" }, "")]
    public void Edit_takes_an_optional_level(string[] args, string? level)
        => Assert.Equal(level, AppOptions.Parse(args, out _)!.EditLevel);

    [Theory]
    [InlineData("999", 2, "--edit: there is no level 999")]
    [InlineData("Nobody", 2, "--edit: 'Nobody' is neither a level number nor one of My levels")]
    [InlineData("3", 0, "")]
    [InlineData("", 0, "")]
    public void A_headless_run_opens_the_editor_on_a_level_that_exists(string level, int code, string message)
    {
        // A fresh name keeps levels saved by another run from being found here.
        var data = Path.Combine(Path.GetTempPath(), "ragdrag-edit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var error = new StringWriter();
            Assert.Equal(code, AppMain.Run(["--headless", "--frames", "5", "--data-dir", data, "--edit", level], TextWriter.Null, error));
            Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assert fails; the check is needed because deleting a missing
            // directory throws.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, AppMain.Run(["--help"], output, TextWriter.Null));
        foreach (var option in new[] { "--headless", "--frames N", "--screenshot FILE", "--size WxH", "--data-dir DIR", "--dev", "--scene NAME", "--level N", "--count N", "--input FILE", "--edit [LEVEL]", "author", "difficulty", "soak", "3 broken content" })
            Assert.Contains(option, output.ToString());
    }

    [Fact]
    public void Version_prints_the_games_version_alone_and_exits_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, AppMain.Run(["--version"], output, TextWriter.Null));
        // Compares the whole output, so a banner or an extra line would fail.
        Assert.Equal($"Ragdrag {Ragdrag.Platform.BuildInfo.Version}{Environment.NewLine}", output.ToString());
        Assert.Contains("--version", AppOptions.Usage);
    }

    [Fact]
    public void An_unknown_scene_is_a_bad_command_line()
    {
        var err = new StringWriter();
        var dataDir = Path.Combine(Path.GetTempPath(), "ragdrag-app-tests-" + Guid.NewGuid().ToString("N"));
        // "Nowhere" is well formed, unlike "../etc" in the table, so it is refused because no such
        // scene exists, with the same code 2.
        Assert.Equal(2, AppMain.Run(["--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", dataDir], TextWriter.Null, err));
        Assert.Contains("scene 'Nowhere' not found", err.ToString());
        Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData("Game")]
    [InlineData("game")]
    public void A_scene_of_content_Scenes_is_found_whatever_the_case_of_its_name(string name)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "ragdrag-app-tests-" + Guid.NewGuid().ToString("N"));
        var err = new StringWriter();
        // The frame count ends the run; headless mode is refused without one.
        Assert.Equal(0, AppMain.Run(["--headless", "--frames", "2", "--scene", name, "--data-dir", dataDir], TextWriter.Null, err));
        Assert.Equal("", err.ToString());
        Directory.Delete(dataDir, recursive: true);
    }
}
