/*
 * Runs AppMain inside the test process and checks its exit code and the text it puts on the error
 * writer. The first test builds a content folder with one small scene under a unique temp root and
 * starts the App on it twice, with and without naming that scene. The other feeds it command lines
 * whose content folder is missing.
 */
namespace Ragdrag.App.Tests;

/// <summary>--content points a run at a content folder of its own instead of the one found by looking.</summary>
public sealed class ContentOptionTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "ragdrag-app-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run refused for its command line may end before the root exists, and Directory.Delete
        // throws on a missing folder.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_run_plays_the_scenes_of_the_given_folder_and_only_those()
    {
        var content = Path.Combine(root, "other content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Tiny.json"), """{ "name": "Tiny", "children": [ { "name": "Thing" } ] }""");
        var dataDir = Path.Combine(root, "data");

        var err = new StringWriter();
        Assert.Equal(0, AppMain.Run(["--headless", "--frames", "2", "--scene", "tiny", "--content", content, "--data-dir", dataDir], TextWriter.Null, err));
        Assert.Equal("", err.ToString());

        // With no --scene the run asks for 'Game', which this folder lacks, so the error lists
        // Tiny alone.
        err = new StringWriter();
        Assert.Equal(2, AppMain.Run(["--headless", "--frames", "2", $"--content={content}", "--data-dir", dataDir], TextWriter.Null, err));
        Assert.Contains("scene 'Game' not found", err.ToString());
        Assert.Contains("(known scenes: Tiny)", err.ToString());
    }

    [Theory]
    [InlineData(new[] { "--headless", "--frames", "1", "--content" }, "--content needs a value")]
    [InlineData(new[] { "--headless", "--frames", "1", "--content=" }, "--content needs a value")]
    [InlineData(new[] { "--headless", "--frames", "1", "--content", "no such folder" }, "no such folder' does not exist")]
    public void A_missing_content_folder_is_a_bad_command_line(string[] args, string reason)
    {
        var err = new StringWriter();
        // --data-dir follows the case's own arguments, so a bare --content is followed by another
        // option, which must not be taken as its value.
        Assert.Equal(2, AppMain.Run([.. args, "--data-dir", root], TextWriter.Null, err));
        Assert.Contains(reason, err.ToString());
    }
}
