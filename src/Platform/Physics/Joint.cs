using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragdrag.Platform.Scene;
using BallSocketHandle = Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.Constraints.BallSocket.BallSocketData>;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// Base of the joints: it links the <see cref="Rigidbody"/> on its own object (the child) to
/// <see cref="connectedBody"/> (the parent), or to the world when that is empty. The joint's
/// constraints are made at the first step after both bodies are in the world, from the poses at
/// that moment: they are the joint's rest pose for the rest of its life. Settings that shape the
/// constraints may change at any time; the constraints are then rebuilt around the same rest pose.
/// A joint whose force or torque over a step exceeds <see cref="breakForce"/> or
/// <see cref="breakTorque"/> is removed at once, raises the joint-break hook of its object once with
/// that force, and its component is destroyed at the end of the frame.
/// </summary>
public abstract class Joint : PhysicsComponent
{
    [Serialized("connectedBody")] private Rigidbody? storedConnectedBody;
    [Serialized("anchor")] private Vector3 storedAnchor;
    [Serialized("autoConfigureConnectedAnchor")] private bool storedAutoConfigureConnectedAnchor = true;
    [Serialized("connectedAnchor")] private Vector3 storedConnectedAnchor;
    [Serialized("breakForce")] private float storedBreakForce = float.PositiveInfinity;
    [Serialized("breakTorque")] private float storedBreakTorque = float.PositiveInfinity;
    [Serialized("enableCollision")] private bool storedEnableCollision;
    [Serialized("enablePreprocessing")] private bool storedEnablePreprocessing = true;

    /// <summary>The parent body; null ties the joint to the world.</summary>
    public Rigidbody? connectedBody { get => storedConnectedBody; set => SetSetting(ref storedConnectedBody, value); }

    /// <summary>Joint point in the object's local space (scaled with it).</summary>
    public Vector3 anchor { get => storedAnchor; set => SetSetting(ref storedAnchor, value); }

    /// <summary>Fill <see cref="connectedAnchor"/> when the joint is made, so both anchors start at the same world point.</summary>
    public bool autoConfigureConnectedAnchor { get => storedAutoConfigureConnectedAnchor; set => SetSetting(ref storedAutoConfigureConnectedAnchor, value); }

    /// <summary>Joint point in <see cref="connectedBody"/>'s local space, or in world space without one.</summary>
    public Vector3 connectedAnchor { get => storedConnectedAnchor; set => SetSetting(ref storedConnectedAnchor, value); }

    /// <summary>Newtons; the mean force of one step above it breaks the joint.</summary>
    public float breakForce { get => storedBreakForce; set => SetSetting(ref storedBreakForce, value); }

    /// <summary>N·m; the mean torque of one step above it breaks the joint.</summary>
    public float breakTorque { get => storedBreakTorque; set => SetSetting(ref storedBreakTorque, value); }

    /// <summary>Let the two linked bodies collide with each other.</summary>
    public bool enableCollision { get => storedEnableCollision; set => SetSetting(ref storedEnableCollision, value); }

    /// <summary>Kept for templates. The solver has no preprocessing pass to switch off, so it has no effect.</summary>
    public bool enablePreprocessing { get => storedEnablePreprocessing; set => SetSetting(ref storedEnablePreprocessing, value); }

    internal BodyBinding? BindingA, BindingB;
    internal bool IsBuilt;
    internal bool NeedsRebuild;
    internal bool HasReference;
    internal Rigidbody? ReferenceConnectedBody;
    internal bool MissingBodyLogged;

    /// <summary>Rotation of the child relative to the parent (or the world) at the rest pose.</summary>
    internal Quaternion ReferenceRotation = Quaternion.Identity;

    private float measuredForce, measuredTorque;

    /// <summary>
    /// Force the joint carried in the last step, N: the mean over the step's substeps for a joint
    /// that can break (the value it breaks on, and the one its break reports), the last substep's
    /// for one that cannot (summing every substep costs time that only breaking needs). 0 while the
    /// joint is not made.
    /// </summary>
    public float CurrentForce
    {
        get
        {
            if (IsBuilt && !IsMeasured)
            {
                AddLinearImpulses();
                measuredForce = TakeForce(SubstepSeconds);
            }
            return measuredForce;
        }
    }

    /// <summary>
    /// Torque the joint carried in the last step, N·m: the mean over the step for a joint that can
    /// break by torque, the last substep's otherwise (a break by force reports only the force).
    /// </summary>
    public float CurrentTorque
    {
        get
        {
            if (IsBuilt && !MeasuresTorque)
            {
                AddAngularImpulses();
                measuredTorque = TakeTorque(SubstepSeconds);
            }
            return measuredTorque;
        }
    }

    /// <summary>The joint can break, so its linear impulses are summed over every substep.</summary>
    internal bool IsMeasured => breakForce < float.PositiveInfinity || breakTorque < float.PositiveInfinity;

    /// <summary>The joint can break by torque, so its angular impulses are summed over every substep too.</summary>
    internal bool MeasuresTorque => breakTorque < float.PositiveInfinity;

    /// <summary>The joint's place in the world's list of measured joints, where its substep sums are kept (valid while that place holds it).</summary>
    internal int MeasureSlot = -1;

    /// <summary>
    /// The solver works on the joint this step: a body at either end is dynamic and awake (the
    /// solver's own rule). Otherwise its impulses stand as they were when it fell asleep.
    /// </summary>
    internal bool IsSolved => Solved(BindingB) || Solved(BindingA);

    private static bool Solved(BodyBinding? b) => b?.Body is { MotionType: MotionType.Dynamic, IsActive: true };

    /// <summary>
    /// The solver record of the joint's only linear constraint, when its substep sums can be kept
    /// in the world's packed arrays (it breaks by force alone); otherwise zero, and the joint sums itself.
    /// </summary>
    internal virtual BallSocketHandle PackedSocket => default;

    /// <summary>Adds the linear impulses the world summed for the joint over the substeps before the last.</summary>
    internal virtual void AddPackedLinearSum(JVector sum) { }

    /// <summary>Length of the world's last substep, seconds.</summary>
    internal float SubstepSeconds = 1f / 60f;

    /// <summary>True once the joint broke; it has no effect from then on.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>Makes the solver constraints between <paramref name="body1"/> (parent) and <paramref name="body2"/> (child) at their current poses.</summary>
    internal abstract void CreateConstraints(Jitter2.World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor1, Vector3 worldAnchor2, float stepSeconds, int substeps);

    internal abstract void RemoveConstraints(Jitter2.World world);

    /// <summary>True when a setting that shapes the constraints changed since <see cref="SaveStructure"/>.</summary>
    internal abstract bool StructureChanged();

    internal abstract void SaveStructure();

    /// <summary>
    /// Works out what <see cref="UpdateBeforeStep"/> has to follow, touching only the joint itself
    /// (it runs on worker threads); true when there is something. <see cref="UpdateBeforeStep"/>
    /// then hands it to the solver, on the main thread.
    /// </summary>
    internal virtual bool PrepareUpdateBeforeStep(float stepSeconds, int substeps) => false;

    /// <summary>True when <see cref="Project"/> would move the child after this step. Called on worker threads: reads only.</summary>
    internal virtual bool NeedsProjection() => false;

    /// <summary>Before each step: follows the settings that do not need a rebuild (drives, targets).</summary>
    internal virtual void UpdateBeforeStep(float stepSeconds, int substeps) { }

    /// <summary>After a substep: adds the substep's linear constraint impulses to the step's sums.</summary>
    internal abstract void AddLinearImpulses();

    /// <summary>After a substep: adds the substep's angular constraint impulses to the step's sums.</summary>
    internal abstract void AddAngularImpulses();

    /// <summary>The linear sums as the mean force over <paramref name="seconds"/>; clears them.</summary>
    internal abstract float TakeForce(float seconds);

    /// <summary>The angular sums as the mean torque over <paramref name="seconds"/>; clears them.</summary>
    internal abstract float TakeTorque(float seconds);

    /// <summary>
    /// After a step of a joint that can break, once the last substep's impulses are added: the
    /// step's mean force (and mean torque when a torque limit is set); true when they break it.
    /// </summary>
    internal bool FinishStep(float stepSeconds)
    {
        measuredForce = TakeForce(stepSeconds);
        if (!MeasuresTorque) return measuredForce > breakForce;
        measuredTorque = TakeTorque(stepSeconds);
        return measuredForce > breakForce || measuredTorque > breakTorque;
    }

    /// <summary>Keeps the measurement of a broken joint, whose constraints are gone.</summary>
    internal void KeepMeasurement(float force, float torque) => (measuredForce, measuredTorque) = (force, torque);

    /// <summary>After the step: puts the child back onto the joint when it has come apart too far; true when it moved it.</summary>
    internal virtual bool Project() => false;

    internal void ResetMeasurements() => (measuredForce, measuredTorque) = (0f, 0f);

    /// <summary>The world point of <see cref="anchor"/>.</summary>
    internal Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    /// <summary>The world point of <see cref="connectedAnchor"/>.</summary>
    internal Vector3 WorldConnectedAnchor => connectedBody is null ? connectedAnchor : connectedBody.Transform.TransformPoint(connectedAnchor);
}
