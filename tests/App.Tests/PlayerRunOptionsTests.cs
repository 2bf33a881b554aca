namespace Ragdrag.App.Tests;

/// <summary>Which command lines are a player's own run (the title, the focus pause, a remembered window) and which keep the level flow as scripted.</summary>
public class PlayerRunOptionsTests
{
    public static TheoryData<string[], bool, bool, bool> Runs => new()
    {
        // args, played by hand, title forced, size given
        { [], true, false, false },
        { ["--dev"], true, false, false },
        { ["--frames", "10"], false, false, false },
        { ["--input", "a.txt"], false, false, false },
        { ["--level", "4"], false, false, false },
        { ["--headless", "--frames", "3"], false, false, false },
        { ["--title", "--frames", "10"], false, true, false },
        { ["--size", "600x800"], true, false, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void OnlyARunWithoutScriptFramesOrLevelIsPlayedByHand(string[] args, bool byHand, bool title, bool size)
    {
        var options = AppOptions.Parse(args, out var error);
        Assert.True(options is not null, error);
        Assert.Equal((byHand, title, size), (options.IsPlayedByHand, options.ForcesTitle, options.HasSize));
    }

    [Fact]
    public void TheUsageAndTheReadmeNameTheTitleOption()
    {
        Assert.Contains("--title", AppOptions.Usage, StringComparison.Ordinal);
        var readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(Platform.Content.ResourceStore.FindContentRoot())!, "README.md"));
        Assert.Contains("| `--title` |", readme, StringComparison.Ordinal);
    }
}
