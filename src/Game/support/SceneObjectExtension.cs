/// <summary>
/// The scene-object spellings of <see cref="ComponentExtension"/>: component lookups and adds,
/// child lookup by path, destroying children. Main thread only; arguments are not checked.
/// </summary>
public static partial class SceneObjectExtension
{
    /// <summary>True when the object itself (not its children) holds a <typeparamref name="T"/>.</summary>
    public static bool Has<T>(this SceneObject obj) where T : class => obj.Transform.Has<T>();

    /// <summary>Always adds a new <typeparamref name="T"/>, even when the object has one.</summary>
    public static T Add<T>(this SceneObject obj) where T : Component, new() => obj.Transform.Add<T>();

    /// <summary>The object's own <typeparamref name="T"/>, or a new one when it has none.</summary>
    public static T TryAdd<T>(this SceneObject obj) where T : Component, new() => obj.Transform.TryAdd<T>();

    /// <summary>Calls <paramref name="action"/> on every <typeparamref name="T"/> of the active part of the subtree, depth-first pre-order.</summary>
    public static void ForEach<T>(this SceneObject obj, Action<T> action) where T : class => obj.Transform.ForEach(action);

    /// <summary>
    /// The <typeparamref name="T"/> on the descendant at <paramref name="path"/>. Logs
    /// "[Transform.FindComponent] T path" and returns null when the path or the component is missing.
    /// </summary>
    public static T? Find<T>(this SceneObject obj, string path) where T : class
    {
        var found = ComponentExtension.FindAt<T>(obj.Transform, path);
        if (found is null) Log.Error(string.Format("[Transform.FindComponent] {0} {1}", typeof(T).FullName, path));
        return found;
    }

    /// <summary>Queues every direct child for destruction; they stay counted until the end of the frame.</summary>
    public static void DestroyChildren(this SceneObject obj) => obj.Transform.DestroyAllChildren();
}
