using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

/// <summary>Holds templates as its children and hides them as it goes live, as a level list does.</summary>
[TemplateHolder]
public sealed class ContentShelf : Behaviour
{
    protected internal override void OnEnable()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(false);
    }
}

/// <summary>Writes its enable and disable hooks, with its object's path, to the test thread's log.</summary>
public sealed class ContentHookLog : Behaviour
{
    [ThreadStatic] private static List<string>? lines;

    public static List<string> Lines => lines ??= new();

    protected internal override void OnEnable() => Lines.Add("enable " + SceneObject.Path);

    protected internal override void OnDisable() => Lines.Add("disable " + SceneObject.Path);
}

/// <summary>Template shells: the children of a template holder read by the engine's store, built when first used.</summary>
public sealed class TemplateShellTests : IDisposable
{
    // The root's components point into the template, and an inner component back at the root.
    private const string Shelved = """
        { "name": "Shelved",
          "components": [
            { "type": "ContentLinks",
              "target": { "ref": "Arm" },
              "point": { "ref": "Arm/Hand", "component": "Transform" },
              "probe": { "ref": "Arm", "component": "ContentProbe" },
              "points": [ { "ref": "Arm", "component": "Transform" }, { "ref": "", "component": "Transform" } ],
              "probes": [ { "ref": "Arm", "component": "ContentProbe" } ],
              "set": { "end": { "ref": "Arm/Hand", "component": "Transform" } } },
            { "type": "ContentHookLog" } ],
          "children": [
            { "name": "Arm", "position": [1, 2, 0], "rotation": [0, 0, 30],
              "components": [
                { "type": "ContentProbe", "count": 5 },
                { "type": "ContentHookLog" },
                { "type": "ContentLinks", "target": { "ref": "" }, "probe": { "ref": "Arm", "component": "ContentProbe" } } ],
              "children": [ { "name": "Hand", "components": [ { "type": "ContentHookLog" } ] } ] } ] }
        """;

    // A, B and E (empty overrides) are shells; C has overrides and D no holder, so both are whole copies.
    private const string Scene = """
        { "name": "Shelf", "children": [
            { "name": "Holder", "components": [ { "type": "ContentShelf" } ], "children": [
                { "name": "A", "template": "Levels/Shelved" },
                { "name": "B", "template": "Levels/Shelved", "active": false, "position": [5, 0, 0] },
                { "name": "C", "template": "Levels/Shelved", "overrides": { "ContentLinks": {} } },
                { "name": "E", "template": "Levels/Shelved", "overrides": {} } ] },
            { "name": "Plain", "children": [ { "name": "D", "template": "Levels/Shelved", "active": false } ] } ] }
        """;

    private readonly TempContent content = new TempContent().With("Levels/Shelved", Shelved).With("Scenes/Shelf", Scene);
    private readonly HeadlessHost host;
    private readonly Transform holder;

    public TemplateShellTests()
    {
        host = new HeadlessHost(new EngineOptions { ContentRoot = content.Root, LogToConsole = false });
        ContentHookLog.Lines.Clear();
        ResourceStore.Current.LoadScene("Scenes/Shelf");
        holder = host.Engine.Scene.Find("Holder")!.Transform;
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    private SceneObject Child(string name) => holder.Find(name)!.SceneObject;

    [Fact]
    public void AHoldersTemplateChildrenLoadAsShellsThatStayOffAndUnbuilt()
    {
        var a = Child("A");
        var b = Child("B");
        Assert.All(new[] { a, b, Child("E") }, shell =>
        {
            Assert.True(shell.IsUnbuiltShell);
            Assert.Null(shell.Transform.BuiltChildren);
            Assert.False(shell.ActiveSelf);
            Assert.Equal("Levels/Shelved", shell.TemplateSource!.TemplatePath);
            Assert.Equal([typeof(Transform), typeof(ContentLinks), typeof(ContentHookLog)], shell.Components.Select(c => c.GetType()));
        });
        Assert.Equal(new Vector3(5f, 0f, 0f), b.Transform.LocalPosition);
        // The shell's own components are found without building it.
        Assert.NotNull(a.GetComponentInChildren<ContentLinks>(includeInactive: false));
        Assert.True(a.IsUnbuiltShell);

        // Overrides, or no holder above: whole copies, as before.
        Assert.False(Child("C").IsUnbuiltShell);
        Assert.Single(Child("C").Transform.BuiltChildren!);
        Assert.False(host.Engine.Scene.Find("Plain/D")!.IsUnbuiltShell);
        // Only the whole copy under the holder went live for a moment; no hook of a shell ran.
        Assert.DoesNotContain(ContentHookLog.Lines, l => l.Contains("Holder/A") || l.Contains("Holder/B") || l.Contains("Holder/E"));
        Assert.Contains("enable Holder/C/Arm/Hand", ContentHookLog.Lines);

        // The store's trees keep their shells through a reload; authoring reads whole trees.
        var store = ResourceStore.Current;
        store.Reload();
        Assert.True(store.LoadTemplate("Scenes/Shelf")!.Transform.Find("Holder")!.BuiltChildren![0].SceneObject.IsUnbuiltShell);
        Assert.False(new TemplateLibrary(content.Root).Load("Scenes/Shelf")!.Transform.Find("Holder/A")!.SceneObject.IsUnbuiltShell);
    }

    [Fact]
    public void APlayedCopyOfAShellEqualsAWholeCopyAndGoesLiveInTheSameOrder()
    {
        var shellCopy = SceneObject.Instantiate(Child("A"), holder);
        Assert.True(shellCopy.IsUnbuiltShell);   // copying a shell copies the shell
        var wholeCopy = SceneObject.Instantiate(Child("C"), holder);
        ContentHookLog.Lines.Clear();

        shellCopy.SetActive(true);
        var shellHooks = Relative(ContentHookLog.Lines, "Holder/A(Clone)");
        ContentHookLog.Lines.Clear();
        wholeCopy.SetActive(true);
        var wholeHooks = Relative(ContentHookLog.Lines, "Holder/C(Clone)");
        host.RunFrame();

        Assert.False(shellCopy.IsUnbuiltShell);
        Assert.Equal(["enable ", "enable /Arm", "enable /Arm/Hand"], shellHooks);
        Assert.Equal(wholeHooks, shellHooks);
        Assert.Equal(Canonical(wholeCopy), Canonical(shellCopy));
        Assert.All(shellCopy.GetComponentsInChildren<ContentHookLog>(), log => Assert.True(log.IsActiveAndEnabled && log.HasStarted));

        // The root's references point into the copy, not into the template it was built from.
        var arm = shellCopy.Transform.Find("Arm")!;
        var hand = shellCopy.Transform.Find("Arm/Hand")!;
        var links = shellCopy.GetComponent<ContentLinks>()!;
        var probe = arm.SceneObject.GetComponent<ContentProbe>()!;
        Assert.Same(arm.SceneObject, links.target);
        Assert.Same(hand, links.point);
        Assert.Same(probe, links.probe);
        Assert.Equal([arm, shellCopy.Transform], links.points);
        Assert.Same(probe, Assert.Single(links.probes));
        Assert.Same(hand, links.set.end);
        Assert.Same(shellCopy, arm.SceneObject.GetComponent<ContentLinks>()!.target);
        Assert.Equal(5, probe.count);
        // The template and the scene's shell are untouched.
        var template = ResourceStore.Current.LoadTemplate("Levels/Shelved")!;
        Assert.Same(template.Transform.Find("Arm")!.SceneObject, template.GetComponent<ContentLinks>()!.target);
        Assert.True(Child("A").IsUnbuiltShell);
    }

    [Fact]
    public void WritesThroughAnUnbuiltShellsReferencesLeaveTheTemplateUnchanged()
    {
        var template = ResourceStore.Current.LoadTemplate("Levels/Shelved")!;
        string Written() => TemplateWriter.Write(template, "Levels/Shelved.json", _ => null);
        var before = Written();
        var shell = Child("A");
        var links = shell.GetComponent<ContentLinks>()!;

        // Everything the shell's root reaches before it is built, written to as game code might.
        if (links.target is { } target) target.Name = "Renamed";
        if (links.point is { } point) point.LocalPosition = new Vector3(9f, 9f, 9f);
        if (links.probe is { } probe) probe.count = 99;
        foreach (var p in links.points) if (p is not null) p.SceneObject.Tag = "Written";
        foreach (var p in links.probes) if (p is not null) p.flag = true;
        if (links.set.end is { } end) end.LocalScale = new Vector3(3f, 3f, 3f);

        Assert.True(shell.IsUnbuiltShell);
        Assert.Equal(before, Written());
        // Built, they are the shell's own objects.
        var arm = shell.Transform.Find("Arm")!;
        Assert.Same(arm.SceneObject, links.target);
        Assert.Same(arm.Find("Hand"), links.point);
        Assert.Same(arm.SceneObject.GetComponent<ContentProbe>(), Assert.Single(links.probes));
        Assert.Equal([arm, shell.Transform], links.points);
        Assert.Same(arm.Find("Hand"), links.set.end);
        Assert.Equal(before, Written());
    }

    public static TheoryData<string, Action<SceneObject>, bool> Uses => new()
    {
        { "counting its children", s => _ = s.Transform.ChildCount, true },
        { "finding a descendant", s => s.Transform.Find("Arm/Hand"), true },
        { "a lookup through inactive children", s => s.GetComponentsInChildren<ContentProbe>(includeInactive: true), true },
        { "activating it", s => s.SetActive(true), true },
        { "parenting an object under it", s => ParentAnObjectUnder(s), true },
        { "its own components", s => s.GetComponents<Component>(), false },
        { "a lookup of active objects only", s => s.GetComponentsInChildren<ContentProbe>(), false },
        { "instantiating it", s => SceneObject.Instantiate(s, s.Transform.Parent), false },
        { "deactivating its holder and back", s => { s.Transform.Parent!.SceneObject.SetActive(false); s.Transform.Parent.SceneObject.SetActive(true); }, false },
        { "destroying it", SceneObject.Destroy, false },
    };

    private static void ParentAnObjectUnder(SceneObject shell) => new SceneObject("Extra").Transform.SetParent(shell.Transform, worldPositionStays: false);

    [Theory]
    [MemberData(nameof(Uses))]
    public void AShellIsBuiltOnceWhenItsObjectsAreNeededAndOnlyThen(string use, Action<SceneObject> act, bool builds)
    {
        var shell = Child("A");
        act(shell);
        host.RunFrame();

        Assert.True(builds != shell.IsUnbuiltShell, use);
        if (!builds)
        {
            Assert.DoesNotContain(ContentHookLog.Lines, l => l.Contains("Holder/A/"));
            return;
        }
        // Built once: the same objects every time, the authored ones first, each going live once per activation.
        var arm = shell.Transform.GetChild(0);
        Assert.Equal("Arm", arm.SceneObject.Name);
        Assert.Same(arm, shell.Transform.Find("Arm"));
        Assert.Same(arm.GetChild(0), shell.Transform.Find("Arm/Hand"));
        Assert.Single(shell.GetComponentsInChildren<ContentProbe>(includeInactive: true));
        shell.SetActive(true);
        int enables = ContentHookLog.Lines.Count(l => l == "enable Holder/A/Arm/Hand");
        shell.SetActive(false);
        shell.SetActive(true);
        Assert.Equal(enables + 1, ContentHookLog.Lines.Count(l => l == "enable Holder/A/Arm/Hand"));
    }

    /// <summary>The hook lines of one copy, with its path cut off.</summary>
    private static List<string> Relative(List<string> lines, string root) => lines.ConvertAll(l => l.Replace(root, ""));

    /// <summary>The whole tree in the content form (instances expanded, references as paths), under one root name.</summary>
    private static string Canonical(SceneObject root)
    {
        var name = root.Name;
        root.Name = "Copy";
        var all = new List<Transform>();
        root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var t in all) t.SceneObject.TemplateSource = null;
        try
        {
            return TemplateWriter.Write(root, "Copy.json", _ => null);
        }
        finally
        {
            root.Name = name;
        }
    }
}
