namespace Ragdrag.App.Tests;

/// <summary>The soak command in its short form: random drags, flings and keys over the levels.</summary>
public sealed class SoakTests
{
    [Fact]
    public void A_short_soak_logs_no_error_and_keeps_every_body_finite()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = AppMain.Run(["soak", "--frames", "4000", "--seed", "7"], output, error);

        Assert.True(code == 0, output + "\n" + error);
        var text = output.ToString();
        Assert.Contains("soak: 0 errors, 0 non-finite frames", text);
        // The random keys change levels: the soak covers more than the first one.
        var starts = text.Split('\n').Single(l => l.Contains("level starts", StringComparison.Ordinal));
        Assert.True(int.Parse(starts.Split(' ')[1]) >= 3, starts);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "")]
    [InlineData("--colour", "red")]
    public void A_bad_soak_command_line_exits_2_with_a_message(string option, string value)
    {
        var error = new StringWriter();
        Assert.Equal(2, AppMain.Run(["soak", option, value], TextWriter.Null, error));
        Assert.Contains(option, error.ToString());
    }
}
