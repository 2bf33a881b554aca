using System.Diagnostics;
using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// Adds its forces to the <see cref="Rigidbody"/> on the same object before every step (as
/// <see cref="ForceMode.Force"/>), until they are changed. Without a live body on the object it does nothing.
/// </summary>
public sealed class ConstantForce : PhysicsComponent
{
    /// <summary>World-space force, N.</summary>
    public Vector3 force;

    /// <summary>Force in the object's local axes, N.</summary>
    public Vector3 relativeForce;

    /// <summary>World-space torque, N·m.</summary>
    public Vector3 torque;

    /// <summary>Torque in the object's local axes, N·m.</summary>
    public Vector3 relativeTorque;


    internal bool IsFinite => Finite(force) && Finite(relativeForce) && Finite(torque) && Finite(relativeTorque);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Adds the forces to <paramref name="body"/>, the live body on this object (the world keeps that link).</summary>
    internal void ApplyTo(Rigidbody body)
    {
        Debug.Assert(body.SceneObject == SceneObject && body.IsActiveAndEnabled, "a constant force pushes the live body on its own object");
        if (force == Vector3.Zero && relativeForce == Vector3.Zero && torque == Vector3.Zero && relativeTorque == Vector3.Zero) return;
        body.AddForce(force);
        body.AddRelativeForce(relativeForce);
        body.AddTorque(torque);
        body.AddRelativeTorque(relativeTorque);
    }
}
