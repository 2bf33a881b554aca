/*
 * Runs the difficulty command in process through AppMain.Run, with string writers standing for its
 * output streams. One test compares whole tables for equal seeds and checks the arithmetic of a
 * row; the other checks exit code and message for bad options.
 */
namespace Ragdrag.App.Tests;

public sealed class DifficultyCommandTests
{
    [Fact]
    public void The_same_seed_gives_the_same_table_and_another_seed_other_drags()
    {
        string Table(string seed)
        {
            var output = new StringWriter();
            int code = AppMain.Run(["difficulty", "--drags", "6", "--seed", seed, "--level", "1"], output, TextWriter.Null);
            Assert.Equal(0, code);
            return output.ToString();
        }

        var first = Table("7");
        Assert.Equal(first, Table("7"));
        // Trimming first allows for a padded column, and the space after the 1 keeps out rows such
        // as 10.
        var row = first.Split('\n').Single(l => l.TrimStart().StartsWith("1 ", StringComparison.Ordinal));
        var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(int.Parse(cells[1]), 0, 6);
        // The second cell is the number of clears and the third its share of the 6 drags: 4 clears
        // give 66.67, shown as "67%".
        Assert.Equal($"{100.0 * int.Parse(cells[1]) / 6:0}%", cells[2]);
        Assert.Contains("Random single drags per level: 6, seed 7", first, StringComparison.Ordinal);
        // Level 1 clears for most drags: over 20 seeded drags some clear it and some do not.
        var outcomes = Enumerable.Range(0, 20).Select(i => RandomDragSearch.Clears(1, 7, i)).ToList();
        // Both outcomes must occur, or the search would tell nothing about the level.
        Assert.Contains(true, outcomes);
        Assert.Contains(false, outcomes);
    }

    [Theory]
    [InlineData("--drags", "0", "--drags needs a whole number of 1 or more")]
    [InlineData("--seed", "x", "--seed needs a whole number of 1 or more")]
    [InlineData("--level", "999", "there is no level 999")]
    [InlineData("--speed", "2", "unknown option '--speed'")]
    public void A_bad_option_is_refused_with_exit_code_2_and_says_why(string option, string value, string message)
    {
        var error = new StringWriter();
        Assert.Equal(2, AppMain.Run(["difficulty", option, value], TextWriter.Null, error));
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }
}
