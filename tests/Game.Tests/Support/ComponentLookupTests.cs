/*
 * Covers the helpers that find, add, visit and destroy through the object tree, several of which
 * can be called on a component or on a scene object. Find follows a path, Get, Gets and ForEach
 * walk a subtree, and Has, TryAdd and Add deal with one object alone. Tests place labelled probes
 * in a small tree and check which of them come back; where both receivers matter, a string
 * parameter picks one. Tests that read the log or run frames use a TestHost, the others a bare
 * engine.
 */
namespace Ragdrag.Game.Tests.Support;

public class ComponentLookupTests
{
    /// <summary>
    /// The label tells probes apart, since they all share one type.
    /// </summary>
    private static LookupProbe AddLookupProbe(SceneObject obj, string label)
    {
        var probe = obj.AddComponent<LookupProbe>();
        probe.label = label;
        return probe;
    }

    /// <summary>
    /// Three ways to miss: Body/Arm exists but has no probe, Body/Leg does not exist, and Arm is no
    /// direct child of Root, so a path is not searched for deeper down. The logged text differs by
    /// receiver.
    /// </summary>
    [Theory]
    [InlineData("component", "Body/Arm", "[component.Find<Ragdrag.Game.Tests.Support.LookupProbe>(Body/Arm)]")]
    [InlineData("component", "Body/Leg", "[component.Find<Ragdrag.Game.Tests.Support.LookupProbe>(Body/Leg)]")]
    [InlineData("component", "Arm", "[component.Find<Ragdrag.Game.Tests.Support.LookupProbe>(Arm)]")]
    [InlineData("sceneObject", "Body/Arm", "[Transform.FindComponent] Ragdrag.Game.Tests.Support.LookupProbe Body/Arm")]
    [InlineData("sceneObject", "Body/Leg", "[Transform.FindComponent] Ragdrag.Game.Tests.Support.LookupProbe Body/Leg")]
    public void FindLogsOneErrorLineWhenThePathOrTheComponentIsMissing(string receiver, string path, string expectedLine)
    {
        using var host = TestHost.Create();
        var root = host.Engine.Scene.CreateObject("Root");
        var body = host.Engine.Scene.CreateObject("Body", root.Transform);
        host.Engine.Scene.CreateObject("Arm", body.Transform); // exists, without a probe

        var found = receiver == "component" ? root.Transform.Find<LookupProbe>(path) : root.Find<LookupProbe>(path);

        Assert.Null(found);
        // Compares the whole log, so a second line from a nested lookup would fail too.
        Assert.Equal([new LogLine(LogLevel.Error, expectedLine)], host.Lines());
    }

    [Fact]
    public void FindTakesTheComponentOfTheDescendantItselfAndLogsNothing()
    {
        using var host = TestHost.Create();
        var root = host.Engine.Scene.CreateObject("Root");
        var body = host.Engine.Scene.CreateObject("Body", root.Transform);
        var arm = host.Engine.Scene.CreateObject("Arm", body.Transform);
        var hand = host.Engine.Scene.CreateObject("Hand", arm.Transform);
        // The hand lies below the arm and gets its probe first, so a Find that searched on past
        // the named object could be caught returning it.
        AddLookupProbe(hand, "hand");
        var armProbe = AddLookupProbe(arm, "arm");

        Assert.Same(armProbe, root.Transform.Find<LookupProbe>("Body/Arm"));
        Assert.Same(armProbe, root.Find<LookupProbe>("Body/Arm"));
        Assert.Same(arm.Transform, body.Transform.Find<Transform>("Arm"));
        Assert.Empty(host.Lines());
    }

    /// <summary>Root → A → A1, Root → B, Root → C (inactive) → C1.</summary>
    private static (SceneObject root, SceneObject a, SceneObject a1, SceneObject b, SceneObject c, SceneObject c1) Tree(Scene scene)
    {
        var root = scene.CreateObject("Root");
        var a = scene.CreateObject("A", root.Transform);
        var a1 = scene.CreateObject("A1", a.Transform);
        var b = scene.CreateObject("B", root.Transform);
        var c = scene.CreateObject("C", root.Transform);
        var c1 = scene.CreateObject("C1", c.Transform);
        // Only C itself is switched off. C1 keeps its own active flag and is inactive merely
        // through its parent, which the tests on inactive objects rely on.
        c.SetActive(false);
        return (root, a, a1, b, c, c1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetFindsTheObjectsOwnComponentFirstWhateverItsActiveState(bool rootActive)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var (root, a, _, _, _, _) = Tree(engine.Scene);
        // A gets its probe before the root does, so the order of adding cannot explain why the
        // root's own is returned.
        AddLookupProbe(a, "a");
        var own = AddLookupProbe(root, "root");
        root.SetActive(rootActive);

        Assert.Same(own, root.Transform.Get<LookupProbe>());
    }

    [Fact]
    public void GetWalksDepthFirstAndSeesInactiveDescendantsOnlyWhenAsked()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var (root, _, a1, b, _, c1) = Tree(engine.Scene);
        var hidden = AddLookupProbe(c1, "c1");
        // The only probe sits on C1 under the inactive C, so the plain call finds nothing although
        // C1 was never switched off itself.
        Assert.Null(root.Transform.Get<LookupProbe>());
        Assert.Same(hidden, root.Transform.Get<LookupProbe>(includeInactive: true));

        AddLookupProbe(b, "b");
        var deep = AddLookupProbe(a1, "a1");
        // A1 lies deeper than B but comes earlier in the walk root, A, A1, B; a breadth-first
        // search would return B's probe.
        Assert.Same(deep, root.Transform.Get<LookupProbe>());
    }

    [Fact]
    public void GetsAndForEachVisitTheActiveSubtreePreOrder()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var (root, a, a1, b, c, c1) = Tree(engine.Scene);
        // Probes are added in reverse of the expected order, so the result has to come from
        // walking the tree.
        AddLookupProbe(c1, "c1");
        AddLookupProbe(c, "c");
        AddLookupProbe(b, "b");
        AddLookupProbe(a1, "a1");
        AddLookupProbe(a, "a");
        AddLookupProbe(root, "root");

        Assert.Equal(["root", "a", "a1", "b"], root.Transform.Gets<LookupProbe>().Select(p => p.label));
        var visited = new List<string>();
        root.Transform.ForEach<LookupProbe>(p => visited.Add(p.label));
        Assert.Equal(["root", "a", "a1", "b"], visited);
        visited.Clear();
        root.ForEach<LookupProbe>(p => visited.Add(p.label));
        Assert.Equal(["root", "a", "a1", "b"], visited);

        // Starting at an inactive object yields nothing, not even its own probe, whereas Get does
        // return the own component of an inactive root.
        Assert.Empty(c.Transform.Gets<LookupProbe>());
        Assert.Empty(root.Transform.Gets<Behaviour>());
    }

    [Theory]
    [InlineData("component")]
    [InlineData("sceneObject")]
    public void TryAddKeepsOneComponentWhileAddAlwaysAddsAndHasLooksAtTheObjectOnly(string receiver)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var obj = engine.Scene.CreateObject("Obj");
        var child = engine.Scene.CreateObject("Child", obj.Transform);
        // A probe on the child is the trap: if Has or TryAdd looked below the object, the first
        // check would be true and TryAdd would return the child's probe.
        AddLookupProbe(child, "child");
        bool onComponent = receiver == "component";

        Assert.False(onComponent ? obj.Transform.Has<LookupProbe>() : obj.Has<LookupProbe>());
        var first = onComponent ? obj.Transform.TryAdd<LookupProbe>() : obj.TryAdd<LookupProbe>();
        var second = onComponent ? obj.Transform.TryAdd<LookupProbe>() : obj.TryAdd<LookupProbe>();
        Assert.Same(first, second);
        Assert.Single(obj.GetComponents<LookupProbe>());
        Assert.True(onComponent ? obj.Transform.Has<LookupProbe>() : obj.Has<LookupProbe>());

        // Add does not look for an existing probe, so the object now holds two.
        var added = onComponent ? obj.Transform.Add<LookupProbe>() : obj.Add<LookupProbe>();
        Assert.NotSame(first, added);
        Assert.Equal(2, obj.GetComponents<LookupProbe>().Length);
    }

    [Fact]
    public void TagAndLayerReachTheWholeSubtreeAndSetActiveTheObject()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var (root, a, a1, b, c, c1) = Tree(engine.Scene);
        var all = new[] { a, a1, b, c, c1 };

        a.Transform.SetTagRecursive("Ragdoll");
        a.Transform.SetLayerRecursive(9);
        // B is A's sibling and keeps the defaults, so the change stays within the subtree it was
        // called on.
        Assert.Equal(["Ragdoll", "Ragdoll", "Untagged"], new[] { a, a1, b }.Select(o => o.Tag));
        Assert.Equal([9, 9, 0], new[] { a, a1, b }.Select(o => o.Layer));

        root.Transform.SetTagRecursive("Level");
        root.Transform.SetLayerRecursive(3);
        // The list includes C and C1 while C is still inactive, so tags and layers reach inactive
        // objects as well.
        Assert.All(all, o => Assert.Equal(("Level", 3), (o.Tag, o.Layer)));

        // Each call changes one object's flag, and the children follow through the hierarchy: C1
        // becomes active again with C, and A1 goes inactive with A.
        c.Transform.SetActive(true);
        a.Transform.SetActive(false);
        Assert.True(c1.ActiveInHierarchy);
        Assert.False(a1.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("sceneObject")]
    public void DestroyingAllChildrenKeepsThemCountedUntilTheEndOfTheFrame(string receiver)
    {
        using var host = TestHost.Create();
        var scene = host.Engine.Scene;
        var parent = scene.CreateObject("Parent");
        var children = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var child = scene.CreateObject("Child" + i, parent.Transform);
            children.Add(child);
            // Grandchildren go into the list too, so the final check covers whole subtrees, while
            // ChildCount sees only the three direct children.
            children.Add(scene.CreateObject("Grandchild" + i, child.Transform));
        }
        // Starts at a value no count can have, so a callback that never ran fails the check for 3.
        int countDuringFrame = -1;
        bool done = false;
        // The destruction has to happen inside a running frame, because the count is read before
        // the end of that frame removes the children.
        FrameCallback.Add(host, () =>
        {
            // Keeps a repeated call from overwriting the count taken right after the first
            // destruction.
            if (done) return;
            done = true;
            if (receiver == "component") parent.Transform.DestroyAllChildren();
            else parent.DestroyChildren();
            countDuringFrame = parent.Transform.ChildCount;
        });

        host.RunFrame();

        Assert.Equal(3, countDuringFrame);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.False(parent.IsDestroyed);
    }
}
