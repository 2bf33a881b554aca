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
    [Serialized("force")] private Vector3 storedForce;
    [Serialized("relativeForce")] private Vector3 storedRelativeForce;
    [Serialized("torque")] private Vector3 storedTorque;
    [Serialized("relativeTorque")] private Vector3 storedRelativeTorque;

    /// <summary>World-space force, N.</summary>
    public Vector3 force { get => storedForce; set => Set(ref storedForce, value); }

    /// <summary>Force in the object's local axes, N.</summary>
    public Vector3 relativeForce { get => storedRelativeForce; set => Set(ref storedRelativeForce, value); }

    /// <summary>World-space torque, N·m.</summary>
    public Vector3 torque { get => storedTorque; set => Set(ref storedTorque, value); }

    /// <summary>Torque in the object's local axes, N·m.</summary>
    public Vector3 relativeTorque { get => storedRelativeTorque; set => Set(ref storedRelativeTorque, value); }

    /// <summary>Every value is finite (the boundary guard refuses the others); kept by the setters.</summary>
    internal bool IsFinite { get; private set; } = true;

    /// <summary>All four values are zero, so there is nothing to add; kept by the setters.</summary>
    internal bool IsZero { get; private set; } = true;

    private void Set(ref Vector3 setting, Vector3 value)
    {
        // As every other setting: writing the value it holds changes nothing.
        if (setting.Equals(value)) return;
        setting = value;
        Refresh();
    }

    protected internal override void OnStoredFieldsWritten() => Refresh();

    private void Refresh()
    {
        IsFinite = Finite(storedForce) && Finite(storedRelativeForce) && Finite(storedTorque) && Finite(storedRelativeTorque);
        IsZero = storedForce == Vector3.Zero && storedRelativeForce == Vector3.Zero && storedTorque == Vector3.Zero && storedRelativeTorque == Vector3.Zero;
        if (World is not null && SceneObject.GetComponent<Rigidbody>() is { } body) body.ListForStep();
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Adds the forces to <paramref name="body"/>, the live body on this object (the world keeps that link).</summary>
    internal void ApplyTo(Rigidbody body)
    {
        Debug.Assert(body.SceneObject == SceneObject && body.IsActiveAndEnabled, "a constant force pushes the live body on its own object");
        if (IsZero) return;
        body.AddForce(force);
        body.AddRelativeForce(relativeForce);
        body.AddTorque(torque);
        body.AddRelativeTorque(relativeTorque);
    }
}
