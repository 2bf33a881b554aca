/*
 * Checks how a ResourceStore finds its content folder, loads templates from it and turns a scene
 * file into the running scene. Tests write JSON into a temporary content folder and start an
 * engine on it; ResourceStore.Current then gives that engine's store. Templates are kept detached
 * and handed out again on later loads, while LoadScene puts copies of the root's children into a
 * new scene. Refused paths are logged as errors and give null or false, whereas a bad scene root
 * or a missing content folder throws.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

public class ResourceStoreTests
{
    /// <summary>
    /// The root is only a container. A counter sits on a top-level object and another on its child,
    /// so the enable hooks of nested copies are checked as well.
    /// </summary>
    private const string Scene = """
        { "name": "Arena", "children": [
            { "name": "Main Camera", "position": [0, 1, -10] },
            { "name": "Counter", "components": [ { "type": "ContentEnableCounter" } ],
              "children": [ { "name": "Inner", "components": [ { "type": "ContentEnableCounter" } ] } ] } ] }
        """;

    /// <summary>
    /// Creating the host also makes its store the current one, so tests call this before using
    /// ResourceStore.Current. Lines logged during the host's construction are not in the list, as
    /// capturing starts afterwards.
    /// </summary>
    private static HeadlessHost Host(TempContent content, List<LogLine> log)
    {
        var host = new HeadlessHost(new EngineOptions { ContentRoot = content.Root, LogToConsole = false });
        host.Engine.Log.Captured = log;
        return host;
    }

    [Fact]
    public void LoadTemplate_ReadsTheFileOnceAndGivesNullWithoutComplaintWhenThereIsNone()
    {
        using var content = new TempContent().With("Ui/LevelUi", """{ "name": "LevelUi" }""");
        var log = new List<LogLine>();
        using var host = Host(content, log);
        var store = ResourceStore.Current;

        var first = store.LoadTemplate("Ui/LevelUi");
        Assert.Equal("LevelUi", first!.Name);
        // A template belongs to no scene; only copies of it do.
        Assert.Null(first.Scene);
        // The same instance comes back, so a caller that changes a template changes it for later
        // loads too.
        Assert.Same(first, store.LoadTemplate("Ui/LevelUi"));
        Assert.Same(store, ResourceStore.Current);
        Assert.True(store.Exists("Ui/LevelUi"));
        Assert.False(store.Exists("Ui/Missing"));
        Assert.Null(store.LoadTemplate("Ui/Missing"));
        // A missing file is an ordinary answer, unlike a refused path, which is logged.
        Assert.Empty(log);
    }

    /// <summary>
    /// Each path breaks one rule and must be refused with that rule's reason. "Ui/../../Outside"
    /// shows that ".." is refused in the middle as well, and the colon is what rules out
    /// "C:/Windows/win".
    /// </summary>
    [Theory]
    [InlineData("../Outside", "the path must not contain \"..\" segments")]
    [InlineData("Ui/../../Outside", "the path must not contain \"..\" segments")]
    [InlineData("/etc/passwd", "the path must be relative to the content root")]
    [InlineData("Ui\\LevelUi", "use \"/\" between segments")]
    [InlineData("Ui/./LevelUi", "the path must not contain \".\" segments")]
    [InlineData("Ui//LevelUi", "the path has an empty segment")]
    [InlineData("", "the path is empty")]
    [InlineData("C:/Windows/win", "the path holds a character that is not allowed")]
    public void LoadTemplate_RefusesPathsThatCouldLeaveTheContentRoot(string path, string reason)
    {
        using var content = new TempContent().With("Ui/LevelUi", """{ "name": "LevelUi" }""");
        // A template beside the content root, which "../Outside" would reach.
        File.WriteAllText(Path.Combine(content.Root, "..", "Outside.json"), """{ "name": "Outside" }""");
        var log = new List<LogLine>();
        using var host = Host(content, log);

        Assert.Null(ResourceStore.Current.LoadTemplate(path));
        Assert.False(ResourceStore.Current.Exists(path));

        // One line for each of the two calls above, in that order; the texts below depend on it.
        Assert.Equal(2, log.Count);
        Assert.All(log, line => Assert.Equal(LogLevel.Error, line.Level));
        Assert.StartsWith($"[ResourceStore.LoadTemplate] refused resource path '{path}': {reason}", log[0].Text);
        Assert.StartsWith($"[ResourceStore.Exists] refused resource path '{path}'", log[1].Text);
        // This file lies beside the content root, and TempContent deletes only the root itself.
        File.Delete(Path.Combine(content.Root, "..", "Outside.json"));
    }

    [Fact]
    public void LoadScene_MakesCopiesOfTheRootsChildrenTheRunningScene()
    {
        using var content = new TempContent().With("Scenes/Arena", Scene);
        var log = new List<LogLine>();
        using var host = Host(content, log);
        // Taken before the load, which replaces the engine's running scene.
        var oldScene = host.Engine.Scene;
        var old = oldScene.CreateObject("Old");

        var scene = ResourceStore.Current.LoadScene("Scenes/Arena");

        Assert.Same(scene, host.Engine.Scene);
        Assert.Equal("Arena", scene.Name);
        Assert.Equal(["Main Camera", "Counter"], scene.RootObjects.Select(o => o.Name));
        Assert.Equal(new Vector3(0, 1, -10), scene.Find("Main Camera")!.Transform.Position);
        var counters = scene.Find("Counter")!.GetComponentsInChildren<ContentEnableCounter>();
        // The copies of Counter and Inner are each enabled exactly once, already during the load
        // and before any frame.
        Assert.Equal([1, 1], counters.Select(c => c.enables));
        // The stored template stays detached and untouched.
        Assert.Equal(0, ResourceStore.Current.LoadTemplate("Scenes/Arena")!.Transform.Find("Counter")!.SceneObject.GetComponent<ContentEnableCounter>()!.enables);

        // The old scene's objects are checked only after a frame has run, by which time they must
        // be gone.
        host.RunFrame();
        Assert.True(old.IsDestroyed);
        Assert.Empty(log);
    }

    [Fact]
    public void LoadingTheRunningSceneAgainKeepsItsObjects()
    {
        using var content = new TempContent().With("Scenes/Arena", Scene);
        using var host = Host(content, new List<LogLine>());
        var scene = ResourceStore.Current.LoadScene("Scenes/Arena");

        // Loading normally destroys the objects of the scene it replaces; when old and new are the
        // same scene, that must not happen, not even on the next frame.
        host.Engine.LoadScene(scene);
        host.RunFrame();

        Assert.Equal(["Main Camera", "Counter"], scene.RootObjects.Select(o => o.Name));
        Assert.All(scene.RootObjects, o => Assert.False(o.IsDestroyed));
    }

    [Fact]
    public void LoadScene_PointsReferencesBetweenTopLevelObjectsAtTheirCopies()
    {
        // Manager comes before Canvas, so its references point to an object later in the file and
        // across top-level objects. The paths start below the root, which does not itself become
        // part of the scene.
        const string linked = """
            { "name": "Linked", "children": [
                { "name": "Manager", "components": [ { "type": "ContentLinks",
                    "target": { "ref": "Canvas/PlayArea" }, "point": { "ref": "Canvas", "component": "Transform" } } ] },
                { "name": "Canvas", "children": [ { "name": "PlayArea" } ] } ] }
            """;
        using var content = new TempContent().With("Scenes/Linked", linked);
        using var host = Host(content, new List<LogLine>());

        var scene = ResourceStore.Current.LoadScene("Scenes/Linked");

        var links = scene.Find("Manager")!.GetComponent<ContentLinks>()!;
        // The reference must lead to the copy in the scene, not to the template's own PlayArea.
        Assert.Same(scene.Find("Canvas/PlayArea"), links.target);
        Assert.Same(scene.Find("Canvas")!.Transform, links.point);
        Assert.Equal(["Manager", "Canvas"], scene.RootObjects.Select(o => o.Name));
    }

    /// <summary>
    /// Only the root's children are copied into the scene, so a component or a position on the root
    /// would be lost without a word. Both are refused, with an error that names the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "S", "components": [ { "type": "ContentBox" } ], "children": [ { "name": "A" } ] }""")]
    [InlineData("""{ "name": "S", "position": [0, 1, 0], "children": [ { "name": "A" } ] }""")]
    public void LoadScene_RefusesARootThatIsMoreThanAContainer(string json)
    {
        using var content = new TempContent().With("Scenes/Bad", json);
        using var host = Host(content, new List<LogLine>());
        var e = Assert.Throws<ContentException>(() => ResourceStore.Current.LoadScene("Scenes/Bad"));
        Assert.StartsWith("Scenes/Bad.json: the root of a scene file only holds the scene's objects as children", e.Message);
    }

    [Fact]
    public void FindContentRoot_UsesTheConfiguredFolderOrFindsTheRepositorysContentFolder()
    {
        using var content = new TempContent();
        Assert.Equal(content.Root, ResourceStore.FindContentRoot(content.Root));
        // A configured folder that does not exist is an error; the search for another one does not
        // step in.
        var missing = Path.Combine(content.Root, "nope");
        var e = Assert.Throws<DirectoryNotFoundException>(() => ResourceStore.FindContentRoot(missing));
        Assert.Contains("(EngineOptions.ContentRoot) does not exist", e.Message);

        // With nothing configured, the search starts from where the tests run, so this needs the
        // repository's content folder to be reachable from there.
        var found = ResourceStore.FindContentRoot();
        Assert.Equal("content", Path.GetFileName(found));
        Assert.True(File.Exists(Path.Combine(found, "Scenes", "Game.json")));
    }

    // Folders below a temporary root: "game" plays the published build's folder, "work" a working directory.
    public static TheoryData<string[], string, string, string> ContentLookups => new()
    {
        // content folders made, executable folder, working directory, the folder found
        { ["game/content", "work/content"], "game", "work", "game/content" },
        { ["work/content"], "game", "work/deep/er", "work/content" },
        { ["content"], "bin/Release/net10.0", "elsewhere", "content" },
        { ["game/content", "content"], "game/sub", "work", "content" },
        // A macOS app bundle started from the Finder (working directory far away): its Resources, before anything above.
        { ["Ragdrag.app/Contents/Resources/content", "content"], "Ragdrag.app/Contents/MacOS", "work", "Ragdrag.app/Contents/Resources/content" },
        { ["Ragdrag.app/Contents/MacOS/content", "Ragdrag.app/Contents/Resources/content"], "Ragdrag.app/Contents/MacOS", "work", "Ragdrag.app/Contents/MacOS/content" },
    };

    /// <summary>
    /// The order is: beside the executable, then the app bundle's Resources, then upward from the
    /// working directory. With "game/content" and "content" made, an executable in "game/sub" and
    /// work in "work", nothing lies beside the executable and the climb from "work" finds
    /// "content"; "game/content" is passed over, although it is above the executable.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentLookups))]
    public void FindContentRoot_TakesTheFolderBesideTheExecutableFirstThenSearchesUpward(string[] made, string baseDir, string workDir, string expected)
    {
        using var temp = new TempContent();
        // The executable and working folders are created too, as a case need not have a content
        // folder inside them.
        foreach (var dir in made.Append(baseDir).Append(workDir)) Directory.CreateDirectory(Path.Combine(temp.Root, dir));

        // Both starting folders are passed in, so the result does not depend on where the test
        // process itself runs.
        var found = ResourceStore.FindContentRoot(null, Path.Combine(temp.Root, baseDir), Path.Combine(temp.Root, workDir));

        // Brings the separators of the expected path into the platform's form before comparing.
        Assert.Equal(Path.GetFullPath(Path.Combine(temp.Root, expected)), found);
    }

    [Fact]
    public void FindContentRoot_WithoutAnyContentFolderSaysWhereItLookedAndHowToNameOne()
    {
        // Holds only the two empty folders made below, so neither place searched has a content
        // folder in it.
        using var temp = new TempContent();
        var baseDir = Directory.CreateDirectory(Path.Combine(temp.Root, "game")).FullName;
        var workDir = Directory.CreateDirectory(Path.Combine(temp.Root, "work")).FullName;

        var e = Assert.Throws<DirectoryNotFoundException>(() => ResourceStore.FindContentRoot(null, baseDir, workDir));

        Assert.Contains($"beside the executable in '{baseDir}' nor above '{workDir}'", e.Message);
        Assert.Contains("--content DIR", e.Message);
    }

    [Fact]
    public void EachEngineHasItsOwnStore()
    {
        // Both stores use the path "T" with different contents, so a template kept across engines
        // would show the wrong name.
        using var a = new TempContent().With("T", """{ "name": "FromA" }""");
        using var b = new TempContent().With("T", """{ "name": "FromB" }""");
        using (new Engine(new EngineOptions { ContentRoot = a.Root, LogToConsole = false }))
        {
            Assert.Equal("FromA", ResourceStore.Current.LoadTemplate("T")!.Name);
            using (new Engine(new EngineOptions { ContentRoot = b.Root, LogToConsole = false }))
                Assert.Equal("FromB", ResourceStore.Current.LoadTemplate("T")!.Name);
            // Disposing the inner engine makes the outer engine's store the current one again.
            Assert.Equal(a.Root, ResourceStore.Current.ContentRoot);
        }
    }
}
