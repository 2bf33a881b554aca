/*
 * Exercises ResourcesUtil.Instantiate against a real JSON template in a temporary content folder.
 * xUnit builds a new instance of the class for each test case, so the constructor gives every case
 * its own folder, host and parent object, and Dispose removes them. The tests cover the clone's
 * name, parenting and placement, and then the logged line and exception when a template or
 * component is missing.
 */
namespace Ragdrag.Game.Tests.Support;

public sealed class ResourcesUtilTests : IDisposable
{
    private const string HudTemplate = """
        {
          "name": "Hud",
          "position": [0, 1, 2],
          "scale": [2, 2, 2],
          "components": [ { "type": "LookupProbe", "label": "hud" } ],
          "children": [ { "name": "Label" } ]
        }
        """;

    /// <summary>
    /// The new GUID keeps test cases from sharing a folder that one of them deletes when it ends.
    /// </summary>
    private readonly string contentRoot = Path.Combine(Path.GetTempPath(), "ragdrag-resources-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly SceneObject parent;

    public ResourcesUtilTests()
    {
        Directory.CreateDirectory(Path.Combine(contentRoot, "Ui"));
        File.WriteAllText(Path.Combine(contentRoot, "Ui", "Hud.json"), HudTemplate);
        host = new HeadlessHost(new EngineOptions { LogToConsole = false, ContentRoot = contentRoot });
        host.Engine.Log.Captured = new List<LogLine>();
        parent = host.Engine.Scene.CreateObject("Canvas");
        // Moving the parent separates world from local placement: the template's local (0, 1, 2)
        // must come out as world (10, 1, 2).
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(contentRoot, recursive: true);
    }

    [Fact]
    public void InstantiatesAStoredTemplateUnderTheParentKeepingItsLocalPlacement()
    {
        var probe = ResourcesUtil.Instantiate<LookupProbe>("Ui/Hud", parent.Transform);
        var obj = ResourcesUtil.Instantiate("Ui/Hud", parent.Transform);

        Assert.Equal("hud", probe.label);
        Assert.Equal("Hud(Clone)", probe.Name);
        Assert.Same(parent.Transform, probe.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 2f), probe.Transform.LocalPosition);
        Assert.Equal(new Vector3(10f, 1f, 2f), probe.Transform.Position);
        Assert.Equal(new Vector3(2f), probe.Transform.LocalScale);
        Assert.Equal(1, probe.Transform.ChildCount);

        Assert.NotSame(probe.SceneObject, obj);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Same(host.Engine.Scene, obj.Scene);
        Assert.Empty(host.Engine.Log.Captured!);
    }

    [Theory]
    [InlineData("Ui/Missing", "[ResourcesUtil.Instantiate] Ui/Missing にファイルが存在しないか、LookupProbe が存在しません")]
    [InlineData("Ui/Hud", "[ResourcesUtil.Instantiate] Ui/Hud にファイルが存在しないか、FrameCallback が存在しません")]
    public void AMissingTemplateOrComponentIsLoggedOnceBeforeThePlatformFails(string path, string expectedLine)
    {
        // The path selects the type argument: Ui/Missing has no file, while Ui/Hud loads but
        // carries a LookupProbe and no FrameCallback.
        if (path == "Ui/Missing") Assert.Throws<ArgumentNullException>(() => ResourcesUtil.Instantiate<LookupProbe>(path, parent.Transform));
        else Assert.Throws<ArgumentNullException>(() => ResourcesUtil.Instantiate<FrameCallback>(path, parent.Transform));

        // Comparing the whole list also fails on a second line or a different level.
        Assert.Equal([new LogLine(LogLevel.Error, expectedLine)], host.Engine.Log.Captured!);
        // A failed call must not leave a clone behind, even when the template itself was found.
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void AMissingSceneObjectTemplateIsLoggedOnceBeforeThePlatformFails()
    {
        Assert.Throws<ArgumentNullException>(() => ResourcesUtil.Instantiate("Effects/Nothing", parent.Transform));
        Assert.Equal([new LogLine(LogLevel.Error, "[ResourcesUtil.Instantiate] Effects/Nothing にファイルが存在しません")], host.Engine.Log.Captured!);
    }
}
