/*
 * Checks that SceneObject.Instantiate makes an independent copy of an object tree. BuildTemplate
 * makes a detached template whose Holder fields cover references into the tree, references out of
 * it, nested data and plain values. A test copies it, finds the copy's parts by component or path,
 * and compares them with the template's. The rule tested is that references to objects inside the
 * tree move to their copies, while those to outside objects stay as they are. The rest covers
 * enabled and active flags, copying by way of a component, and refusal of destroyed sources.
 */
namespace Ragdrag.Platform.Tests.SceneGraph;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Plain data, not a component: it has to be duplicated with its owner, and the reference in it
    /// remapped as well.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public string label = "";
        public Transform? target;
    }

    public sealed class Holder : Behaviour
    {
        public Transform? inside;
        public SceneObject? outside;
        public Holder? sibling;
        public Transform[] many = [];
        public List<Holder> list = new();
        public Entry entry = new();
        public int number;
        public int[] values = [];
        /// <summary>
        /// Private, so it is carried over on account of the attribute; the property below lets the
        /// tests reach it.
        /// </summary>
        [Serialized] private float hidden;
        public int notStoredCounter;
        [NonSerialized] public int skipped;

        public float Hidden { get => hidden; set => hidden = value; }

        public int Enables;
        protected internal override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Nothing here joins the scene, so the template's hooks stay silent. Outside is a separate
    /// root, which makes it foreign to the tree being copied.
    /// </summary>
    private static (SceneObject Root, Holder RootHolder, Holder ChildHolder, SceneObject Outside) BuildTemplate()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Crate");
        var child = new SceneObject("Lid");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rootHolder = root.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        rootHolder.inside = child.Transform;
        rootHolder.outside = outside;
        rootHolder.sibling = childHolder;
        rootHolder.many = [child.Transform, outside.Transform];
        // The list holds its own owner too, which checks that a component's reference to itself
        // also moves to the copy.
        rootHolder.list = [childHolder, rootHolder];
        rootHolder.entry = new Entry { label = "e", target = child.Transform };
        rootHolder.number = 7;
        rootHolder.values = [1, 2];
        rootHolder.Hidden = 2.5f;
        rootHolder.skipped = 9;
        return (root, rootHolder, childHolder, outside);
    }

    [Fact]
    public void ReferencesInsideTheTreeAreRemappedAndOutsideOnesKept()
    {
        var (template, th, _, outside) = BuildTemplate();
        var parent = host.Engine.Scene.CreateObject("Level");

        var copy = SceneObject.Instantiate(template, parent.Transform);
        var h = copy.GetComponent<Holder>()!;
        var lid = copy.Transform.Find("Lid")!;
        var lidHolder = lid.SceneObject.GetComponent<Holder>()!;

        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.Equal("Lid", lid.SceneObject.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(lid, h.inside);
        Assert.Same(outside, h.outside);
        Assert.Same(lidHolder, h.sibling);
        // Remapping goes element by element: the first entry moves to the copied lid, the second
        // stays with the outside object.
        Assert.Equal(new[] { lid, outside.Transform }, h.many);
        Assert.Equal(new[] { lidHolder, h }, h.list);
        // A shared entry or array would let a change in the copy alter the template, so both must
        // be new instances with equal content.
        Assert.NotSame(th.entry, h.entry);
        Assert.Same(lid, h.entry.target);
        Assert.Equal("e", h.entry.label);
        Assert.NotSame(th.values, h.values);
        Assert.Equal(new[] { 1, 2 }, h.values);
        Assert.Equal(7, h.number);
        Assert.Equal(2.5f, h.Hidden);
        // The template holds 9, but the field is marked NonSerialized, so the copy starts with the
        // default 0.
        Assert.Equal(0, h.skipped);
        Assert.Equal(new Vector3(0, 1, 0), lid.LocalPosition);
        Assert.Same(th.inside, template.Transform.Find("Lid")); // the template is untouched
    }

    [Fact]
    public void TheCopyIsLiveAtOnceAndKeepsDisabledAndInactiveParts()
    {
        var (template, th, childHolder, _) = BuildTemplate();
        th.Enabled = false;
        childHolder.SceneObject.SetActive(false);

        // With a null parent the copy becomes a root of the scene, although the template itself
        // was never in it.
        var copy = SceneObject.Instantiate(template, null);
        var h = copy.GetComponent<Holder>()!;
        var lid = copy.Transform.Find("Lid")!.SceneObject;

        Assert.Contains(copy, host.Engine.Scene.RootObjects);
        Assert.False(h.Enabled);
        // The disabled flag was copied before the copy went live, so no enable hook ran. Switching
        // the flag on below fires it at once.
        Assert.Equal(0, h.Enables);
        Assert.False(lid.ActiveSelf);

        h.Enabled = true;
        Assert.Equal(1, h.Enables);
        Assert.Equal(0, th.Enables); // template behaviours never run
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponent()
    {
        var (_, th, _, _) = BuildTemplate();
        // Passing one component still copies its whole object; the result is the matching
        // component on that copy.
        var copy = SceneObject.Instantiate(th, null);
        Assert.NotSame(th, copy);
        Assert.Equal("Crate(Clone)", copy.SceneObject.Name);
        Assert.Equal(7, copy.number);
    }

    [Fact]
    public void ADestroyedTemplateCannotBeCopied()
    {
        var obj = host.Engine.Scene.CreateObject("x");
        SceneObject.Destroy(obj);
        // Destroy only queues the object; the frame makes it really destroyed before the copy is
        // tried.
        host.RunFrame();
        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(obj));
        Assert.Contains("'x'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADestroyedComponentCannotBeCopiedAndNoCopyIsLeftBehind()
    {
        var obj = host.Engine.Scene.CreateObject("x");
        var holder = obj.AddComponent<Holder>();
        SceneObject.Destroy(holder);
        host.RunFrame();

        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(holder));
        Assert.Contains("'x'", e.Message, StringComparison.Ordinal);
        // Only the component was destroyed, so x itself remains. A copy made before the refusal
        // would show up as a second root.
        Assert.Equal(["x"], host.Engine.Scene.RootObjects.Select(r => r.Name));
    }
}
