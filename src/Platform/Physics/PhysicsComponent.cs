using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// A component the physics world keeps in a registry while it is enabled: rigid bodies, colliders,
/// joints and constant forces. Enabling one creates the scene's world when there is none yet;
/// disabling the last one frees it.
/// </summary>
public abstract class PhysicsComponent : Behaviour
{
    /// <summary>The world this component is registered in; null while disabled.</summary>
    internal PhysicsWorld? World;

    /// <summary>Place in its world's registry of its kind; -1 while disabled.</summary>
    internal int RegistryIndex = -1;

    protected internal override void OnEnable() => PhysicsWorld.Of(SceneObject.Scene!).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
