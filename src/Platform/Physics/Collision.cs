using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// What a collision hook receives about one touching pair, seen from the receiving object.
/// The physics world reuses these records; copy what you keep past the hook.
/// </summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The object of <see cref="Collider"/>.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Sum of the contact impulses of the last step, N·s.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Velocity of the other body relative to this one, m/s.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>World contact points of the last step; valid during the hook.</summary>
    public List<Vector3> ContactPoints { get; } = new();
}
