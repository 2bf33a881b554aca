using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// What a collision hook receives about one touching pair of colliders, seen from the receiving
/// side. The physics world fills and reuses these records; copy what you keep past the hook.
/// </summary>
public sealed class Collision
{
    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The object of <see cref="Collider"/>.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other side's body; null when the other collider is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other side's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Sum of the contact impulses (normal and friction) that the other side applied to the
    /// receiving side during the last step, N·s; divide by the step for the mean force. Zero in
    /// exit hooks.
    /// </summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>
    /// Velocity of the other body relative to the receiving one, m/s: in an enter hook as it was
    /// just before the impact, otherwise after the last step.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Contact points after the last step; empty in exit hooks.</summary>
    public List<ContactPoint> ContactPoints { get; } = new();

    /// <summary>Number of <see cref="ContactPoints"/>.</summary>
    public int ContactCount => ContactPoints.Count;
}
