using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// A component the physics world keeps in a registry while it is enabled: rigid bodies, colliders,
/// joints and constant forces. Enabling one creates the scene's world when there is none yet;
/// disabling the last one frees it. Its settings are properties over stored fields that mark it
/// changed when written, so the world visits only what changed.
/// </summary>
public abstract class PhysicsComponent : Behaviour
{
    /// <summary>The world this component is registered in; null while disabled.</summary>
    internal PhysicsWorld? World;

    /// <summary>Place in its world's registry of its kind; -1 while disabled.</summary>
    internal int RegistryIndex = -1;

    /// <summary>True while a setting change waits for the world to act on it (see <see cref="MarkChanged"/>).</summary>
    internal bool IsMarkedChanged;

    /// <summary>True while the waiting change is more than a drive's aim or strength (which a made joint follows without being checked whole).</summary>
    internal bool IsMarkedBeyondDrive;

    /// <summary>
    /// A setting the world mirrors was written: the world looks at this component again before its
    /// next step instead of comparing every component with what it applied. Main thread only.
    /// </summary>
    protected internal void MarkChanged(bool driveOnly = false)
    {
        IsMarkedBeyondDrive |= !driveOnly;
        if (IsMarkedChanged) return;
        IsMarkedChanged = true;
        World?.NoteChanged(this);
    }

    /// <summary>Writes a setting and marks the component changed when the value differs.</summary>
    protected void SetSetting<T>(ref T setting, T value, bool driveOnly = false)
    {
        if (EqualityComparer<T>.Default.Equals(setting, value)) return;
        setting = value;
        MarkChanged(driveOnly);
    }

    protected internal override void OnStoredFieldsWritten() => MarkChanged();

    protected internal override void OnEnable() => PhysicsWorld.Of(SceneObject.Scene!).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
