/// <summary>
/// Short spellings for scene-graph chores on a component's scene object and transform: lookups
/// below it, adding components, subtree tag and layer, destroying children, and transform setters
/// that change only the named components of a value. Main thread only; arguments are not checked.
/// </summary>
public static partial class ComponentExtension
{
    public static void SetActive(this Component component, bool active) => component.SceneObject.SetActive(active);

    /// <summary>True when the component's own object (not its children) holds a <typeparamref name="T"/>.</summary>
    public static bool Has<T>(this Component component) where T : class => component.SceneObject.GetComponent<T>() is not null;

    /// <summary>Always adds a new <typeparamref name="T"/>, even when the object has one.</summary>
    public static T Add<T>(this Component component) where T : Component, new() => component.SceneObject.AddComponent<T>();

    /// <summary>The object's own <typeparamref name="T"/>, or a new one when it has none.</summary>
    public static T TryAdd<T>(this Component component) where T : Component, new()
        => component.SceneObject.GetComponent<T>() ?? component.Add<T>();

    /// <summary>
    /// The first <typeparamref name="T"/> on the object (whatever its active state) or below it,
    /// depth-first pre-order; descendants not active in the hierarchy are skipped unless
    /// <paramref name="includeInactive"/>. Null when absent, without logging.
    /// </summary>
    public static T? Get<T>(this Component component, bool includeInactive = false) where T : class
        => component.SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every <typeparamref name="T"/> of the active part of the subtree, depth-first pre-order, object first; empty when none.</summary>
    public static T[] Gets<T>(this Component component) where T : class
        => component.SceneObject.GetComponentsInChildren<T>(includeInactive: false);

    /// <summary>Calls <paramref name="action"/> on each element of <see cref="Gets{T}"/>, in order.</summary>
    public static void ForEach<T>(this Component component, Action<T> action) where T : class
    {
        var found = component.Gets<T>();
        for (int i = 0; i < found.Length; i++) action(found[i]);
    }

    /// <summary>
    /// The <typeparamref name="T"/> on the descendant at <paramref name="path"/> ("A/B", each step a
    /// direct child). Logs "[component.Find&lt;T&gt;(path)]" and returns null when the path or the component is missing.
    /// </summary>
    public static T? Find<T>(this Component component, string path) where T : class
    {
        var found = FindAt<T>(component.Transform, path);
        if (found is null) Log.Error(string.Format("[component.Find<{0}>({1})]", typeof(T).FullName, path));
        return found;
    }

    /// <summary>The component of the descendant at <paramref name="path"/>, or null; shared by the logging finders.</summary>
    internal static T? FindAt<T>(Transform root, string path) where T : class
        => root.Find(path)?.SceneObject.GetComponent<T>();

    /// <summary>Sets the tag of the object and of its whole subtree, pre-order.</summary>
    public static void SetTagRecursive(this Component component, string tag)
    {
        component.SceneObject.Tag = tag;
        var t = component.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SetTagRecursive(tag);
    }

    /// <summary>Sets the layer of the object and of its whole subtree, pre-order.</summary>
    public static void SetLayerRecursive(this Component component, int layer)
    {
        component.SceneObject.Layer = layer;
        var t = component.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SetLayerRecursive(layer);
    }

    /// <summary>Queues every direct child for destruction; they stay counted until the end of the frame.</summary>
    public static void DestroyAllChildren(this Component component)
    {
        var t = component.Transform;
        for (int i = 0; i < t.ChildCount; i++) SceneObject.Destroy(t.GetChild(i).SceneObject);
    }
}
