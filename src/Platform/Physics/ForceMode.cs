namespace Ragdrag.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> and its siblings read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), acting over the next step: Δv = F·Δt / m.</summary>
    Force,

    /// <summary>An acceleration in m/s² (rad/s²) over the next step, whatever the mass: Δv = a·Δt.</summary>
    Acceleration,

    /// <summary>An impulse in N·s (N·m·s), applied whole at the start of the next step: Δv = J / m.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s (rad/s), applied whole at the start of the next step, whatever the mass.</summary>
    VelocityChange,
}
