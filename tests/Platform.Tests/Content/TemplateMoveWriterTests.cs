/*
 * Checks TemplateMoveWriter.Save, which takes a played copy of a template and the objects moved in
 * it, and writes their new positions back to the template's JSON file. The constructor lays out a
 * small content folder with one file beside it, Played builds the copy, and Dispose removes
 * everything. One test compares the saved file exactly; the others check the refusals.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

/// <summary>Saving moved objects refuses anything but an existing template file below the content root.</summary>
public sealed class TemplateMoveWriterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the fresh Guid gives each case its own
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragdrag-move-writer-" + Guid.NewGuid().ToString("N"));
    private readonly string content;

    public TemplateMoveWriterTests()
    {
        content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Levels"));
        File.WriteAllText(Path.Combine(content, "Levels", "Small.json"), "{\n  \"name\": \"Small\",\n  \"children\": [\n    {\n      \"name\": \"Box\",\n      \"position\": [1, 2, 3]\n    }\n  ]\n}\n");
        // Lies one level above content so that "../Outside" leads to a real file; the refusal then
        // has to come from the path rule and not from a missing file.
        File.WriteAllText(Path.Combine(folder, "Outside.json"), "{\n  \"name\": \"Outside\"\n}\n");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static SceneObject Played(string childName, Vector3 at)
    {
        // The root's name differs from the template's "Small", so matching objects to the file
        // cannot depend on it.
        var root = new SceneObject("Small(Clone)");
        var child = new SceneObject(childName);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = at;
        return root;
    }

    [Fact]
    public void A_moved_object_takes_its_new_x_and_y_and_keeps_the_template_z()
    {
        // The z of 3.0001 differs slightly from the stored 3, so a 3 in the result shows that z
        // was taken from the file, while 4.5 and -1 come from the played object.
        var played = Played("Box", new Vector3(4.5f, -1, 3.0001f));
        var file = TemplateMoveWriter.Save(content, "Levels/Small", played, [played.Transform.GetChild(0).SceneObject]);
        Assert.Equal(Path.Combine(content, "Levels", "Small.json"), file);
        Assert.Equal("{\n  \"name\": \"Small\",\n  \"children\": [\n    {\n      \"name\": \"Box\",\n      \"position\": [4.5, -1, 3]\n    }\n  ]\n}\n", File.ReadAllText(file));
        Assert.Single(Directory.GetFiles(Path.Combine(content, "Levels"))); // no temporary file is left
    }

    [Theory]
    [InlineData("../Outside", "\"..\"")]
    [InlineData("/tmp/Outside", "relative")]
    [InlineData("Levels\\Small", "\"/\"")]
    [InlineData("Levels/Missing", "no such template")]
    public void Paths_that_leave_the_content_root_or_name_no_template_are_refused_and_nothing_is_written(string path, string reason)
    {
        var played = Played("Box", Vector3.Zero);
        // The snapshot covers the outer folder too, so a write to Outside.json would also be
        // noticed.
        var before = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(File.ReadAllText).ToList();
        var e = Assert.Throws<ContentException>(() => TemplateMoveWriter.Save(content, path, played, [played.Transform.GetChild(0).SceneObject]));
        Assert.Contains(reason, e.Message);
        Assert.Equal(before, Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(File.ReadAllText).ToList());
    }

    [Fact]
    public void An_object_the_template_does_not_have_is_refused()
    {
        // The path is good and the object is in the played copy, but Small.json has only Box to
        // move.
        var played = Played("Spawned", Vector3.One);
        var e = Assert.Throws<ContentException>(() => TemplateMoveWriter.Save(content, "Levels/Small", played, [played.Transform.GetChild(0).SceneObject]));
        Assert.Contains("'Spawned' is not in the template", e.Message);
    }
}
