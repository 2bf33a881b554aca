using System.Numerics;
using Batch = Jitter2.Parallelization.Parallel.Batch;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Per body, by place in the depth order: what a pass left for the main thread (0: nothing).</summary>
    private byte[] bodyFlags = new byte[64];

    /// <summary>
    /// The bodies by family (a body and every body below it in the hierarchy), each family in depth
    /// order, and where each family starts (and the end): kept by the structure pass. Families share
    /// no transform that a pass writes, so worker threads take whole families.
    /// </summary>
    private int[] familyOrder = [];
    private readonly List<int> familyStarts = new();

    /// <summary>The survey's part for whole families: the forces of the bodies not moved by game code.</summary>
    private void SurveyFamilies(Batch batch)
    {
        for (int n = familyStarts[batch.Start]; n < familyStarts[batch.End]; n++) GatherForces(familyOrder[n]);
    }

    private void EnsureBodyFlags()
    {
        if (bodyFlags.Length < bodies.Count)
        {
            bodyFlags = new byte[Math.Max(bodies.Count, bodyFlags.Length * 2)];
            movedFlags = new byte[bodyFlags.Length];
        }
    }

    /// <summary>Settings, scripted moves, kinematic velocities and the forces of the step.</summary>
    /// <remarks>
    /// The survey of the step (on worker threads) turned each steady dynamic body's forces, its
    /// constant forces included, into a velocity change and handed it over where that was safe;
    /// the other hand-overs, moved bodies, changed settings, scripted moves, kinematic bodies and
    /// forces the guard refuses are done here, in order.
    /// </remarks>
    private void PrepareBodies()
    {
        float h = stepSeconds;
        var flagged = bodyFlags.AsSpan(0, bodies.Count);
        for (int i = NextFlagged(flagged, 0); i >= 0; i = NextFlagged(flagged, i + 1))
        {
            byte flags = bodyFlags[i];
            var b = bodies[i];
            var rb = b.Rigidbody!;
            if (flags == BodyListsItself)
            {
                rb.ListForStep();
                continue;
            }
            var body = b.Body!;
            // Kinematic bodies and those a constant force pushes have something every step.
            if (rb.isKinematic || PushedConstantly(b)) rb.ListForStep();
            if (flags == BodyGainsVelocity)
            {
                if (b.VelocityChange != Vector3.Zero) body.Velocity += b.VelocityChange;
                if (b.AngularVelocityChange != Vector3.Zero) body.AngularVelocity += b.AngularVelocityChange;
                rb.ClearPendingForces();
                continue;
            }
            for (int f = 0; f < b.Forces.Count; f++) b.Forces[f].ApplyTo(rb);
            ApplyBodySettings(b);
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                if (rb.isKinematic)
                {
                    b.KinematicMoving = true;
                    b.KinematicFromScript = true;
                    b.KinematicTargetPosition = rb.MoveTargetPosition;
                    b.KinematicTargetRotation = rb.MoveTargetRotation;
                }
                else
                {
                    Teleport(b, rb.MoveTargetPosition, rb.MoveTargetRotation);
                }
            }
            if (rb.isKinematic)
            {
                rb.ClearPendingForces();
                PrepareKinematic(b, body, h);
                continue;
            }
            if (rb.HasPendingForces)
            {
                VelocityChanges(rb, body, h, rb.PendingForce, rb.PendingTorque, out var dv, out var dw);
                rb.ClearPendingForces();
                if (dv != Vector3.Zero) body.Velocity += dv;
                if (dw != Vector3.Zero) body.AngularVelocity += dw;
            }
        }
    }

    /// <summary>What a body's gathering left for the main thread: its velocity change, everything, or only listing itself for the next step (handed over already).</summary>
    private const byte BodyGainsVelocity = 1, BodyNeedsMainThread = 2, BodyListsItself = 3;

    /// <summary>
    /// The velocity change of one steady dynamic body's forces, its constant forces added as
    /// <see cref="ConstantForce"/> would add them (a worker thread), handed over here when that is
    /// safe (<see cref="HandsOverHere"/>) and else left for the main thread with anything else.
    /// </summary>
    private void GatherForces(int i)
    {
        var b = bodies[i];
        var rb = b.Rigidbody;
        var body = b.Body;
        if (rb is null || body is null)
        {
            bodyFlags[i] = 0;
            return;
        }
        if (b.HandedOverStep == stepCount)
        {
            // A second survey of the step: the first handed this unbuilt body's forces over already.
            bodyFlags[i] = PushedConstantly(b) ? BodyListsItself : (byte)0;
            return;
        }
        if (movedFlags[i] != 0 || rb.HasMoveTarget || rb.isKinematic || !BodySettingsApplied(b) || !ConstantForcesFinite(b))
        {
            bodyFlags[i] = BodyNeedsMainThread;
            return;
        }
        var force = rb.PendingForce;
        var torque = rb.PendingTorque;
        bool pending = rb.HasPendingForces;
        for (int f = 0; f < b.Forces.Count; f++)
        {
            var c = b.Forces[f];
            if (c.IsZero) continue;
            if (!Add(ref force, c.force, ref pending) || !Add(ref torque, c.torque, ref pending)
                || !AddTurned(ref force, c.relativeForce, rb, ref pending) || !AddTurned(ref torque, c.relativeTorque, rb, ref pending))
            {
                bodyFlags[i] = BodyNeedsMainThread;
                return;
            }
        }
        if (!pending)
        {
            bodyFlags[i] = 0;
            return;
        }
        VelocityChanges(rb, body, stepSeconds, force, torque, out b.VelocityChange, out b.AngularVelocityChange);
        if (!HandsOverHere(b, body))
        {
            bodyFlags[i] = BodyGainsVelocity;
            return;
        }
        if (b.VelocityChange != Vector3.Zero) body.Velocity += b.VelocityChange;
        if (b.AngularVelocityChange != Vector3.Zero) body.AngularVelocity += b.AngularVelocityChange;
        rb.ClearPendingForces();
        b.HandedOverStep = stepCount;
        bodyFlags[i] = PushedConstantly(b) ? BodyListsItself : (byte)0;

        // As Rigidbody.AddForce and AddTorque add: nothing for a zero vector; false for one the guard would refuse.
        static bool Add(ref Vector3 sum, Vector3 value, ref bool pending)
        {
            if (value == Vector3.Zero) return true;
            if (!FiniteGuard.IsFinite(value)) return false;
            sum += value;
            pending = true;
            return true;
        }

        // As AddRelativeForce and AddRelativeTorque: a zero vector is not turned (nor the body's rotation read).
        static bool AddTurned(ref Vector3 sum, Vector3 local, Rigidbody rb, ref bool pending)
            => local == Vector3.Zero || Add(ref sum, Vector3.Transform(local, rb.Transform.Rotation), ref pending);
    }

    /// <summary>
    /// True when the velocity setters touch only <paramref name="body"/>'s own data (an awake body
    /// without continuous collision: the wake is a store, no broad-phase update) and nothing later
    /// in the step's preparation can rebuild it (its shapes are not dirty and none of its colliders
    /// is compared in this survey), so a worker may hand its forces over.
    /// </summary>
    private bool HandsOverHere(BodyBinding b, RigidBody body)
    {
        if (!body.IsActive || body.EnableCcd || b.ShapesDirty || compareAllColliders) return false;
        for (int c = 0; c < b.Colliders.Count; c++)
            if (b.Colliders[c] is { IsWatched: true } or { IsMarkedChanged: true }) return false;
        return true;
    }

    private static void PrepareKinematic(BodyBinding b, RigidBody body, float h)
    {
        if (!b.KinematicMoving)
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        var targetCenter = b.CenterFor(b.KinematicTargetPosition, b.KinematicTargetRotation);
        body.Velocity = (targetCenter - body.Position) * (1f / h);
        var delta = Quaternion.Normalize(b.KinematicTargetRotation * Quaternion.Conjugate(body.Orientation));
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / h);
        }
        body.AngularVelocity = angular;
    }

    /// <summary>The velocity changes of the forces added since the last step, with <paramref name="force"/> and <paramref name="torque"/> standing for the body's pending ones.</summary>
    private static void VelocityChanges(Rigidbody rb, RigidBody body, float h, Vector3 force, Vector3 torque, out Vector3 dv, out Vector3 dw)
    {
        float inverseMass = 1f / body.Mass;
        dv = (force * h + rb.PendingImpulse) * inverseMass + rb.PendingAcceleration * h + rb.PendingVelocityChange;
        var angularImpulse = torque * h + rb.PendingAngularImpulse;
        dw = rb.PendingAngularAcceleration * h + rb.PendingAngularVelocityChange;
        if (angularImpulse != Vector3.Zero)
        {
            // Through the inverse inertia in body space, so the result holds right after a teleport too.
            JQuaternion q = body.Orientation;
            var local = JVector.ConjugatedTransform(angularImpulse, q);
            var inverseInertia = body.InverseInertia;
            local = JVector.Transform(local, inverseInertia);
            dw += JVector.Transform(local, q);
        }
    }

    /// <summary>Copies mass, drag, gravity, kinematic flag and axis locks into the solver body when they changed.</summary>
    private void ApplyBodySettings(BodyBinding b)
    {
        var rb = b.Rigidbody!;
        var body = b.Body!;
        if (BodySettingsApplied(b)) return;
        rb.IsMarkedChanged = false;
        // Written and written back since the last step: the body keeps its state (and its sleep).
        if (SettingsMatchApplied(b)) return;
        bool kinematicChanged = !b.SettingsApplied || rb.isKinematic != b.AppliedKinematic;
        b.SettingsApplied = true;
        b.AppliedMass = rb.mass;
        b.AppliedDrag = rb.drag;
        b.AppliedAngularDrag = rb.angularDrag;
        b.AppliedGravity = rb.useGravity;
        b.AppliedKinematic = rb.isKinematic;
        b.AppliedConstraints = rb.constraints;
        b.AppliedStep = stepSeconds;

        float mass = rb.mass;
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            if (!b.MassWarningLogged) Log.Error($"[Rigidbody] '{rb.SceneObject.Path}' has mass {mass}; a body needs a finite mass above 0, so it weighs 0.001 kg until that is fixed.");
            b.MassWarningLogged = true;
            mass = 1e-3f;
        }
        if (b.UnitMass > 0f) body.SetMassInertia(JSymmetricMatrix.Multiply(b.UnitInertia, mass / b.UnitMass), mass);
        else body.SetMassInertia(mass);
        if (kinematicChanged)
        {
            // The solver drops the arbiters a change of motion type no longer allows, without an end event.
            for (int i = 0; i < b.Colliders.Count; i++) ForgetArbiters(b.Colliders[i]);
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }
        body.Damping = (Damping(rb.drag, stepSeconds), Damping(rb.angularDrag, stepSeconds));
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = AllowedMotion(rb.constraints);
        body.SetActivationState(true);
    }

    private static bool PushedConstantly(BodyBinding b)
    {
        for (int f = 0; f < b.Forces.Count; f++)
            if (!b.Forces[f].IsZero) return true;
        return false;
    }

    /// <summary>False when a constant force holds a value the boundary guard refuses (and reports, which the main thread does).</summary>
    private static bool ConstantForcesFinite(BodyBinding b)
    {
        for (int f = 0; f < b.Forces.Count; f++)
            if (!b.Forces[f].IsFinite) return false;
        return true;
    }

    /// <summary>True when no setting was written since it was applied (the body's mark) and the step is the one it was applied for.</summary>
    private bool BodySettingsApplied(BodyBinding b)
        => b.SettingsApplied && !b.Rigidbody!.IsMarkedChanged && stepSeconds == b.AppliedStep;

    private bool SettingsMatchApplied(BodyBinding b)
    {
        var rb = b.Rigidbody!;
        return b.SettingsApplied && rb.mass == b.AppliedMass && rb.drag == b.AppliedDrag && rb.angularDrag == b.AppliedAngularDrag
            && rb.useGravity == b.AppliedGravity && rb.isKinematic == b.AppliedKinematic && rb.constraints == b.AppliedConstraints
            && stepSeconds == b.AppliedStep;
    }

    /// <summary>The per-step velocity loss of a drag per second, as v ← v / (1 + drag·Δt).</summary>
    private static float Damping(float drag, float h)
    {
        if (!(drag > 0f)) return 0f;
        float k = drag * h;
        return MathF.Min(k / (1f + k), 0.999f);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
