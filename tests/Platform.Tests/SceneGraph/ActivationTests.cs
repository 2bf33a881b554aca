/*
 * Checks when component hooks run, and what lookups find, as objects are switched, detached,
 * destroyed and searched in a headless engine. Create puts a Probe on a new object, and the
 * Probe's hooks append entries such as "root.enable" to one shared list, which a test compares
 * with the exact expected order. Tests often clear that list after their setup, because joining
 * the scene already adds enable entries. Enable and disable entries appear as soon as a flag is
 * set, while start and frame entries need host.RunFrame, and destruction waits for a flush or a
 * frame.
 */
namespace Ragdrag.Platform.Tests.SceneGraph;

public sealed class ActivationTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<string> calls = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so logged exists here although it is
    /// declared further down.
    /// </summary>
    public ActivationTests() => host.Engine.Log.Captured = logged;

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so a captured log
    /// line fails the test that caused it.
    /// </summary>
    public void Dispose()
    {
        Assert.Empty(logged); // no hook threw
        host.Dispose();
    }

    private readonly List<LogLine> logged = new();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Must be assigned before the object goes live: a hook that ran earlier would find null
        /// here.
        /// </summary>
        public List<string> Calls = null!;
        protected internal override void OnEnable() => Calls.Add(Name + ".enable");
        protected internal override void OnDisable() => Calls.Add(Name + ".disable");
        protected internal override void OnStart() => Calls.Add(Name + ".start");
        protected internal override void OnFrame() => Calls.Add(Name + ".frame");
        protected internal override void OnDestroy() => Calls.Add(Name + ".destroy");
    }

    private Probe Create(string name, SceneObject? parent = null)
    {
        // Built detached so the list is set before the enable hook runs.
        var obj = new SceneObject(name);
        var p = obj.AddComponent<Probe>();
        p.Calls = calls;
        // Joining the scene, directly or under a live parent, is what fires the enable hook, so
        // this has to follow the assignment of Calls.
        if (parent is null) host.Engine.Scene.AddRoot(obj);
        else obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return p;
    }

    [Fact]
    public void DeactivatingAnObjectDisablesItsSubtreeAndReactivatingEnablesIt()
    {
        var root = Create("root");
        var child = Create("child", root.SceneObject);
        var grandchild = Create("grandchild", child.SceneObject);
        calls.Clear();

        root.SceneObject.SetActive(false);
        // The order is parent before child, and the entries are there without a frame having run.
        Assert.Equal(new[] { "root.disable", "child.disable", "grandchild.disable" }, calls);
        Assert.False(grandchild.IsActiveAndEnabled);
        // Deactivation leaves the descendants' own flags alone; only the value derived from their
        // ancestors changes. That is why reactivating the root alone brings the grandchild back.
        Assert.True(grandchild.SceneObject.ActiveSelf);
        Assert.False(grandchild.SceneObject.ActiveInHierarchy);

        calls.Clear();
        host.RunFrame();
        Assert.Empty(calls); // nothing live: no start, no frame

        root.SceneObject.SetActive(true);
        host.RunFrame();
        // No frame ran before the deactivation, so the three starts are still owed. The enables
        // come from SetActive itself; the frame then runs the starts of the whole subtree before
        // its first frame hook.
        Assert.Equal(new[] { "root.enable", "child.enable", "grandchild.enable", "root.start", "child.start", "grandchild.start", "root.frame", "child.frame", "grandchild.frame" }, calls);
    }

    [Fact]
    public void AnInactiveChildStaysOffWhenItsParentIsActivated()
    {
        var root = Create("root");
        var child = Create("child", root.SceneObject);
        // The child's own flag is cleared before the parent's, so activating the parent must not
        // override it.
        child.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        calls.Clear();
        root.SceneObject.SetActive(true);
        Assert.Equal(new[] { "root.enable" }, calls);
        Assert.False(child.IsActiveAndEnabled);
    }

    [Fact]
    public void DisablingABehaviourRunsItsDisableHookOnceAndStopsItsFrames()
    {
        var p = Create("p");
        // Uses up the single start hook, so the later enable can be seen not to repeat it.
        host.RunFrame();
        calls.Clear();
        p.Enabled = false;
        // Setting the same value again is no change and must add no second disable entry.
        p.Enabled = false;
        host.RunFrame();
        p.Enabled = true;
        host.RunFrame();
        Assert.Equal(new[] { "p.disable", "p.enable", "p.frame" }, calls); // start runs only once
    }

    [Fact]
    public void ADetachedTemplateGetsNoHooksUntilItJoinsTheScene()
    {
        var template = new SceneObject("template");
        var p = template.AddComponent<Probe>();
        p.Calls = calls;
        // A frame passes while the template is outside the scene, which shows that its enabled
        // flag alone is not enough to make it live.
        host.RunFrame();
        Assert.Empty(calls);
        Assert.False(p.IsActiveAndEnabled);

        host.Engine.Scene.AddRoot(template);
        host.RunFrame();
        Assert.Equal(new[] { "template.enable", "template.start", "template.frame" }, calls);
    }

    [Fact]
    public void DestroyedObjectsStayCountedDuringTheFrameAndAreGoneAfter()
    {
        var root = Create("root");
        for (int i = 0; i < 3; i++) Create("c" + i, root.SceneObject);
        host.RunFrame();
        calls.Clear();

        var t = root.Transform;
        // Counting up by index works only because Destroy defers the removal. If children left at
        // once, destroying c0 would shift the rest down, index 1 would then hit c2, and c1 would
        // survive.
        for (int i = 0; i < t.ChildCount; i++) SceneObject.Destroy(t.GetChild(i).SceneObject);
        Assert.Equal(3, t.ChildCount);
        var first = t.GetChild(0).SceneObject;
        Assert.False(first.IsDestroyed);

        // Carries out the queued destruction without running a frame, so no frame entries mix with
        // the expected calls.
        host.Engine.FlushDestroyed();
        Assert.Equal(0, t.ChildCount);
        Assert.True(first.IsDestroyed);
        Assert.Null(first.Scene);
        // One object gets both its disable and its destroy hook before the next object is touched.
        Assert.Equal(new[] { "c0.disable", "c0.destroy", "c1.disable", "c1.destroy", "c2.disable", "c2.destroy" }, calls);
    }

    [Fact]
    public void DestroyingTheSameObjectTwiceAndItsComponentIsHarmless()
    {
        var p = Create("p");
        SceneObject.Destroy(p.SceneObject);
        SceneObject.Destroy(p.SceneObject);
        // The component's object is already queued, so its destroy hook could be reached by two
        // routes; the count below must still be one.
        SceneObject.Destroy(p);
        host.RunFrame();
        Assert.Equal(1, calls.Count(c => c == "p.destroy"));
        Assert.Empty(host.Engine.Scene.RootObjects);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        var p = Create("p");
        SceneObject.Destroy(p);
        // The component can still be looked up until the frame carries out the destruction.
        Assert.Same(p, p.SceneObject.GetComponent<Probe>());
        host.RunFrame();
        Assert.Null(p.SceneObject.GetComponent<Probe>());
        Assert.False(p.SceneObject.IsDestroyed);
        // A Transform cannot be removed on its own, unlike other components.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(p.Transform));
    }

    [Fact]
    public void ComponentLookupsWalkDepthFirstAndRespectActivity()
    {
        var root = Create("root");
        var a = Create("a", root.SceneObject);
        var a1 = Create("a1", a.SceneObject);
        var b = Create("b", root.SceneObject);
        b.SceneObject.SetActive(false);

        Assert.Same(root, root.SceneObject.GetComponentInChildren<Probe>());
        // The upward search begins at the object itself, so it yields a1 and not its parent a.
        Assert.Same(a1, a.SceneObject.Transform.Find("a1")!.SceneObject.GetComponentInParent<Probe>());
        Assert.Equal(new[] { root, a, a1 }, root.SceneObject.GetComponentsInChildren<Probe>());
        Assert.Equal(new[] { root, a, a1, b }, root.SceneObject.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Same(b, b.SceneObject.GetComponentInChildren<Probe>()); // the object itself is searched even when inactive
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void BelowAnInactiveObjectLookupsSeeDescendantsOnlyWhenInactiveOnesCount(bool startBelowTheInactiveObject, bool includeInactive)
    {
        var top = host.Engine.Scene.CreateObject("top");
        var middle = host.Engine.Scene.CreateObject("middle", top.Transform);
        // The only Probe sits two levels below middle. Neither possible start object carries one,
        // so a result can come only from the descent.
        var leaf = Create("leaf", host.Engine.Scene.CreateObject("holder", middle.Transform));
        top.SetActive(false);
        // Either the inactive object itself or an active child of it: neither is active in the hierarchy.
        var start = startBelowTheInactiveObject ? middle : top;

        // Only top's own flag is off, yet starting at middle gives the same answers: what counts
        // is activity in the hierarchy, not the object's own flag.
        Assert.Equal(includeInactive ? leaf : null, start.GetComponentInChildren<Probe>(includeInactive));
        Assert.Equal(includeInactive ? [leaf] : [], start.GetComponentsInChildren<Probe>(includeInactive));
    }
}
