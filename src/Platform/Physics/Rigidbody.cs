using System.Numerics;
using Jitter2.Dynamics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// Puts its object under physics: the object's colliders and those of descendants without a body
/// of their own make its shape, and after every step the body's pose is written to the transform.
/// Writing the transform (or an ancestor's) moves the body before the next step, keeping its
/// velocity. A kinematic body is not moved by forces or contacts; it follows its transform (or
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/>) with the velocity that gets it there in one
/// step, so it pushes what it meets. Deactivating or destroying the object takes the body out of the
/// world; activating it again puts it back at rest. Main thread only.
/// </summary>
/// <remarks>
/// The solver's body sits at the centre of mass, which is computed from the non-trigger colliders
/// at unit density, then the inertia is scaled to <see cref="mass"/>. A body without colliders
/// gets the inertia of 1 kg·m² per kilogram. Forces do not lag: every force, torque and impulse
/// added before a step becomes a velocity change at the start of that step.
/// </remarks>
public sealed class Rigidbody : PhysicsComponent
{
    [Serialized("mass")] private float storedMass = 1f;
    [Serialized("drag")] private float storedDrag;
    [Serialized("angularDrag")] private float storedAngularDrag = 0.05f;
    [Serialized("useGravity")] private bool storedUseGravity = true;
    [Serialized("isKinematic")] private bool storedIsKinematic;
    [Serialized("constraints")] private RigidbodyConstraints storedConstraints;

    /// <summary>Kilograms, above 0.</summary>
    public float mass { get => storedMass; set => SetSetting(ref storedMass, value); }

    /// <summary>Linear drag per second: each step velocity is divided by 1 + drag·Δt.</summary>
    public float drag { get => storedDrag; set => SetSetting(ref storedDrag, value); }

    /// <summary>Angular drag per second, applied like <see cref="drag"/>.</summary>
    public float angularDrag { get => storedAngularDrag; set => SetSetting(ref storedAngularDrag, value); }

    /// <summary>Falls with <see cref="PhysicsSettings.Gravity"/>.</summary>
    public bool useGravity { get => storedUseGravity; set => SetSetting(ref storedUseGravity, value); }

    /// <summary>Moved only by its transform and scripted moves, never by forces or contacts (see the class summary).</summary>
    public bool isKinematic { get => storedIsKinematic; set => SetSetting(ref storedIsKinematic, value); }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints { get => storedConstraints; set => SetSetting(ref storedConstraints, value); }

    internal BodyBinding? Binding;

    // Everything added since the last step, in world space.
    internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingAngularAcceleration, PendingAngularImpulse, PendingAngularVelocityChange;
    internal bool HasPendingForces;

    internal bool HasMoveTarget;

    /// <summary>True while the body waits on its world's list of bodies with something for the next step (forces, a move, a setting).</summary>
    internal bool IsListed;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    private Vector3 velocityBeforeBody, angularVelocityBeforeBody;

    /// <summary>Linear velocity of the centre of mass, m/s, world space. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Binding?.Body is { } body ? body.Velocity : velocityBeforeBody;
        set
        {
            if (!FiniteGuard.Check(this, value, "velocity")) return;
            if (Binding?.Body is { } body && body.MotionType != MotionType.Static) body.Velocity = value;
            else velocityBeforeBody = value;
        }
    }

    /// <summary>Angular velocity, rad/s, world space. Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Binding?.Body is { } body ? body.AngularVelocity : angularVelocityBeforeBody;
        set
        {
            if (!FiniteGuard.Check(this, value, "angular velocity")) return;
            if (Binding?.Body is { } body && body.MotionType != MotionType.Static) body.AngularVelocity = value;
            else angularVelocityBeforeBody = value;
        }
    }

    /// <summary>Centre of mass in the object's local space (unscaled), as of the last shape build.</summary>
    public Vector3 CenterOfMass => Binding?.LocalCenterOfMass ?? Vector3.Zero;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
        => Binding?.Body is { } body ? body.Position : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Binding?.Body is { } body && !body.IsActive;

    /// <summary>Makes a sleeping body take part in the next step.</summary>
    public void WakeUp() => Binding?.Body?.SetActivationState(true);

    /// <summary>Lets the body sleep from the next step until something touches, moves or pushes it.</summary>
    public void Sleep() => Binding?.Body?.SetActivationState(false);

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass, world space. Wakes the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (force == Vector3.Zero || !FiniteGuard.Check(this, force, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
        HasPendingForces = true;
        ListForStep();
    }

    /// <summary><see cref="AddForce"/> with the vector in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Turning a zero vector is not exactly zero in System.Numerics, so it would push a little.
        if (force != Vector3.Zero) AddForce(Vector3.Transform(force, Transform.Rotation), mode);
    }

    /// <summary>Adds a torque (or angular acceleration, impulse, velocity change) in world space. Wakes the body.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (torque == Vector3.Zero || !FiniteGuard.Check(this, torque, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            default: PendingAngularVelocityChange += torque; break;
        }
        HasPendingForces = true;
        ListForStep();
    }

    /// <summary><see cref="AddTorque"/> with the vector in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (torque != Vector3.Zero) AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);
    }

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A kinematic body moves to this position of its transform during the next step (a dynamic one is teleported there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!FiniteGuard.Check(this, position, "move target")) return;
        if (!HasMoveTarget) MoveTargetRotation = Transform.Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
        ListForStep();
    }

    /// <summary>A kinematic body turns to this rotation during the next step (a dynamic one is teleported to it).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!FiniteGuard.Check(this, rotation, "move rotation")) return;
        if (!HasMoveTarget) MoveTargetPosition = Transform.Position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
        ListForStep();
    }

    /// <summary>Puts the body on its world's list for the next step's gathering of forces, once.</summary>
    internal void ListForStep()
    {
        if (IsListed || World is null) return;
        IsListed = true;
        World.ListBody(this);
    }

    internal void ClearPendingForces()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasPendingForces = false;
    }

    /// <summary>Velocities set before the body existed, handed over once (a body that comes back starts at rest).</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeVelocityBeforeBody()
    {
        var v = (velocityBeforeBody, angularVelocityBeforeBody);
        velocityBeforeBody = angularVelocityBeforeBody = Vector3.Zero;
        return v;
    }

    /// <summary>The nearest live body on <paramref name="transform"/>'s object or an ancestor.</summary>
    internal static Rigidbody? FindLiveInParents(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }
}
