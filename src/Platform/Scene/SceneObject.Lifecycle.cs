namespace Ragdrag.Platform.Scene;

public sealed partial class SceneObject
{
    /// <summary>Queues <paramref name="obj"/> for destruction at the end of the frame (see <see cref="Engine.Destroy(SceneObject)"/>).</summary>
    public static void Destroy(SceneObject obj) => Engine.Current.Destroy(obj);

    /// <summary>Queues one component for destruction at the end of the frame.</summary>
    public static void Destroy(Component component) => Engine.Current.Destroy(component);

    /// <summary>
    /// Deep-copies <paramref name="template"/> under <paramref name="parent"/> (null: a root of the current
    /// scene), keeping its local placement. The copy is named after the template plus "(Clone)".
    /// References inside the copied tree point at the copies; references outside stay as they were.
    /// A template shell is copied as a shell, built when the copy goes live or its children are looked at.
    /// Behaviours of the copy that are live run their enable hooks before this returns.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate '{template.Name}': it was destroyed.");
        var copy = SceneObjectCloner.Clone(template);
        copy.Name = template.Name + "(Clone)";
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        else Engine.Current.Scene.AddRoot(copy);
        return copy;
    }

    /// <summary>Instantiates the object of <paramref name="template"/> and returns the copy's matching component.</summary>
    /// <exception cref="InvalidOperationException">The component was destroyed (no copy is made).</exception>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var owner = template.SceneObject;
        // The copy keeps the order of the live components, so the template's place names its copy.
        int index = owner.components.IndexOf(template);
        if (index < 0)
            throw new InvalidOperationException($"Cannot instantiate {template.GetType().Name}: it was destroyed and is no longer on '{owner.Path}'; instantiate the object or a live component.");
        return (T)Instantiate(owner, parent).components[index];
    }
}
