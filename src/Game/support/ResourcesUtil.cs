using Ragdrag.Platform.Content;

/// <summary>
/// Loads stored templates by resource path ("Ui/LevelUi") and instantiates them under a parent,
/// keeping the template's local placement. A missing resource is a broken build: it is logged in
/// one recognisable line, then the instantiation fails with the platform's error. Main thread only.
/// </summary>
public static class ResourcesUtil
{
    /// <summary>A copy of the template at <paramref name="path"/> under <paramref name="parent"/>; its root's <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentNullException">Nothing is stored at the path, or its root has no <typeparamref name="T"/> (logged first).</exception>
    public static T Instantiate<T>(string path, Component parent) where T : Component
    {
        var template = ResourceStore.Current.LoadTemplate(path)?.GetComponent<T>();
        if (template is null)
            Log.Error(string.Format("[ResourcesUtil.Instantiate] {0} にファイルが存在しないか、{1} が存在しません", path, typeof(T).Name));
        return SceneObject.Instantiate(template!, parent.Transform);
    }

    /// <summary>A copy of the template at <paramref name="path"/> under <paramref name="parent"/>.</summary>
    /// <exception cref="ArgumentNullException">Nothing is stored at the path (logged first).</exception>
    public static SceneObject Instantiate(string path, Component parent)
    {
        var template = ResourceStore.Current.LoadTemplate(path);
        if (template is null) Log.Error("[ResourcesUtil.Instantiate] " + path + " にファイルが存在しません");
        return SceneObject.Instantiate(template!, parent.Transform);
    }
}
