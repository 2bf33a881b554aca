namespace Ragdrag.Platform.Scene;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="SceneObject"/>. Concrete component types
/// need a parameterless constructor: templates and copies create them by type. Designer settings
/// are public fields (or non-public ones marked <see cref="SerializedAttribute"/>); see
/// <see cref="SerializedFields"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to a scene object; add it with SceneObject.AddComponent.");

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of <see cref="SceneObject"/>.</summary>
    public string Name => SceneObject.Name;

    /// <summary>True once the end-of-frame destruction removed this component or its object.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsDestroyQueued { get; set; }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>
    /// Tells the component that its stored fields were written by reflection (the content reader, an
    /// editor), past the properties that would have noted the change; it then acts as after a set.
    /// </summary>
    public void NotifyStoredFieldsWritten() => OnStoredFieldsWritten();

    /// <summary>See <see cref="NotifyStoredFieldsWritten"/>.</summary>
    protected internal virtual void OnStoredFieldsWritten() { }

    /// <summary>Called when the component's object joins a scene, or at once when added to an object in a scene.</summary>
    internal virtual void OnSceneAttached() { }

    /// <summary>Called by the end-of-frame destruction, after the disable hook.</summary>
    internal virtual void OnDestroyedInternal() { }

    public override string ToString() => sceneObject is null ? GetType().Name : $"{GetType().Name} on {sceneObject.Path}";
}
