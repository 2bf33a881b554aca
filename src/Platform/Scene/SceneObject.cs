using System.Text;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// A node of the scene graph: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// An object created on its own is detached (a template): it belongs to no scene and none of its
/// behaviours get hooks until it is parented under an object of a scene or added as a root with
/// <see cref="Scene.AddRoot"/>.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>A detached, active object with only its transform; see the type's summary for when it gets hooks.</summary>
    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    /// <summary>The object's name; paths and <see cref="Transform.Find"/> use it.</summary>
    public string Name { get; set; }

    /// <summary>Free text that game code compares; "Untagged" when not set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Collision and ray-cast layer number (0..31).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (layer != value && Scene is { } scene) scene.ShapeVersion++;
            layer = value;
        }
    }
    private int layer;

    /// <summary>The object's transform, its first component, which stays as long as the object does.</summary>
    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for templates and destroyed objects.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Active in the hierarchy with no template shell above it (or itself) still to build: its behaviours may be live.</summary>
    internal bool CanGoLive
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf || t.SceneObject.Shell is not null) return false;
            return true;
        }
    }

    /// <summary>
    /// Set while this object is a template shell whose objects below are not built yet (see
    /// <see cref="TemplateHolderAttribute"/>); its behaviours stay off until then.
    /// </summary>
    internal TemplateShell? Shell { get; set; }

    /// <summary>True while this object is a template shell whose objects below are not built yet (see <see cref="TemplateHolderAttribute"/>).</summary>
    public bool IsUnbuiltShell => Shell is not null;

    /// <summary>Builds a template shell's objects (once); in a scene they then take part like any others.</summary>
    internal void EnsureBuilt()
    {
        if (Shell is null) return;
        Build();
        if (Scene is not null) RefreshSubtree();
    }

    private void Build()
    {
        var built = SceneObjectCloner.BuildShell(this, Shell!);
        var t = Transform;
        foreach (var child in built) t.AdoptBuiltChild(child.Transform);
        if (Scene is { } scene)
        {
            // Joined while the shell still holds them back, so nothing goes live until the walk that follows.
            foreach (var child in built) child.SetSceneRecursive(scene);
            scene.HierarchyVersion++;
        }
        Shell = null;
    }

    /// <summary>True once the end-of-frame destruction removed it.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsDestroyQueued { get; set; }

    /// <summary>Increases whenever a component is added or removed (the physics world caches hook receivers by it).</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>The template file and overrides this object was read from, kept so the writer can store it the same way.</summary>
    public TemplateSource? TemplateSource { get; set; }

    /// <summary>Components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Names from the root down, separated by "/".</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder(Name);
            for (var t = Transform.Parent; t is not null; t = t.Parent) sb.Insert(0, t.SceneObject.Name + "/");
            return sb.ToString();
        }
    }

    /// <summary>
    /// Sets the active flag. Behaviours of the subtree that stop being live run their disable hooks;
    /// those that become live run their enable hooks (pre-order, components in order).
    /// </summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshSubtree();
    }

    internal void RefreshSubtree()
    {
        // A shell that goes live builds first, so its objects go live with it, in order.
        if (Shell is not null && Scene is not null && ActiveInHierarchy) Build();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.RefreshLive();
        if (Transform.BuiltChildren is not { } children) return;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshSubtree();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        bool joined = Scene is null && scene is not null;
        Scene = scene;
        if (Transform.BuiltChildren is { } children)
            for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(scene);
        if (joined)
            for (int i = 0; i < components.Count; i++) components[i].OnSceneAttached();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; its enable hook runs at once when the object is live.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a new component of <paramref name="type"/>, which needs a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a concrete component type that can be added.", nameof(type));
        return AddComponentInstance(ComponentFactory.Create(type));
    }

    internal Component AddComponentInstance(Component component, bool attachToScene = true)
    {
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        if (Scene is not null) Scene.ComponentsVersion++;
        if (attachToScene && Scene is not null) component.OnSceneAttached();
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return;
        ComponentsVersion++;
        if (Scene is not null) Scene.ComponentsVersion++;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed) return match;
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>Every <typeparamref name="T"/> on this object, in a new array.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object (searched whatever its active state) or
    /// below it, depth-first pre-order with children in order. Unless <paramref name="includeInactive"/>,
    /// descendants that are not active in the hierarchy are skipped.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null || (!includeInactive && !ActiveInHierarchy)) return own;
        return FindInDescendants<T>(includeInactive);
    }

    /// <summary>
    /// Appends every <typeparamref name="T"/> of the subtree, depth-first pre-order (this object first).
    /// Unless <paramref name="includeInactive"/>, objects not active in the hierarchy (this one too) are skipped.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInSubtree(results, includeInactive);
    }

    /// <summary>The components of <see cref="GetComponentsInChildren{T}(List{T}, bool)"/> in a new array.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first <typeparamref name="T"/> on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // The two walks below start at an object that is active in the hierarchy (or with inactive ones
    // included), so a child counts when its own flag is on; asking each one for ActiveInHierarchy
    // would climb to the root again at every object of the frame's scene-wide lookups.

    private T? FindInDescendants<T>(bool includeInactive) where T : class
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponent<T>() ?? child.FindInDescendants<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private void CollectInSubtree<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (includeInactive || child.activeSelf) child.CollectInSubtree(results, includeInactive);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Scene = null;
    }

    public override string ToString() => Path;
}
