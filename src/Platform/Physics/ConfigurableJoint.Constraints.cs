using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JWorld = Jitter2.World;

namespace Ragdrag.Platform.Physics;

public sealed partial class ConfigurableJoint
{
    private readonly ConfigurableJointConstraints c = new();

    private Quaternion lastServoTarget;
    /// <summary>
    /// Holds a target that was detected but not yet sent. It must outlive PrepareUpdateBeforeStep,
    /// which marks the new rotation as applied and so would not detect it a second time.
    /// </summary>
    private Quaternion pendingServoTarget;
    private bool servoTargetPending;
    private JointDrive appliedDrive;
    private float appliedStep;
    private int appliedSubsteps;
    private Quaternion appliedTargetRotation;

    /// <summary>The ball socket's solver data while it is the joint's only linear constraint: read every substep of a joint that can break and by every projection test, past two objects.</summary>
    private JHandle<BallSocket.BallSocketData> socketData;

    /// <summary>All three rotations are locked (a fixed angle), so projection may turn the child.</summary>
    private bool rotationLocked;

    /// <summary>
    /// Signed sums since the last TakeSums. Opposite impulses in successive substeps cancel, so
    /// they give the net load and not the total effort.
    /// </summary>
    private JVector linearSum, lineSum, angularSum, servoSum;
    private float planeSum0, planeSum1, planeSum2, scalarAngularSum0, scalarAngularSum1;

    private Structure built;

    private ProjectionClear clearProjection;

    /// <summary>Full projection tests run so far (a sleeper's remembered answer does not count).</summary>
    internal int ProjectionTests;

    /// <summary>What a projection test that found the joint together read: the same inputs give the same answer.</summary>
    private readonly record struct ProjectionClear(
        BallSocket? Socket, JVector Position1, JQuaternion Rotation1, JVector Position2, JQuaternion Rotation2,
        float Distance, float Angle, Quaternion Reference)
    {
        public static ProjectionClear Of(BallSocket socket, float distance, float angle, Quaternion reference)
            => new(socket, socket.Body1.Position, socket.Body1.Orientation, socket.Body2.Position, socket.Body2.Orientation, distance, angle, reference);

        public bool Holds(BallSocket socket, float distance, float angle, Quaternion reference)
            => Socket == socket && Position1 == socket.Body1.Position && Rotation1 == socket.Body1.Orientation
                && Position2 == socket.Body2.Position && Rotation2 == socket.Body2.Orientation
                && Distance.Equals(distance) && Angle.Equals(angle) && Reference.Equals(reference);
    }

    /// <summary>
    /// The settings whose change needs new constraints, compared by value. A setting newly read in
    /// CreateLinear or CreateAngular belongs here too, or changing it at run time goes unnoticed.
    /// Drive and target are left out because UpdateBeforeStep applies them in place, and the
    /// projection settings because they are read on use.
    /// </summary>
    private readonly record struct Structure(
        Vector3 Axis, Vector3 Secondary, Vector3 Anchor, Vector3 ConnectedAnchor, Rigidbody? Connected,
        ConfigurableJointMotion X, ConfigurableJointMotion Y, ConfigurableJointMotion Z,
        ConfigurableJointMotion AngularX, ConfigurableJointMotion AngularY, ConfigurableJointMotion AngularZ,
        float Linear, float LowX, float HighX, float LimitY, float LimitZ, RotationDriveMode Mode);

    private Structure Current => new(axis, secondaryAxis, anchor, connectedAnchor, connectedBody, xMotion, yMotion, zMotion,
        angularXMotion, angularYMotion, angularZMotion, linearLimit.limit, lowAngularXLimit.limit, highAngularXLimit.limit,
        angularYLimit.limit, angularZLimit.limit, rotationDriveMode);

    internal override bool StructureChanged() => Current != built;

    internal override void SaveStructure() => built = Current;

    internal override void CreateConstraints(JWorld world, RigidBody body1, RigidBody body2, Vector3 worldAnchor1, Vector3 worldAnchor2, float stepSeconds, int substeps)
    {
        c.Create(world, this, body1, body2, worldAnchor1, worldAnchor2, ReferenceRotation, stepSeconds, substeps);
        // Three locked linear axes are the socket alone.
        socketData = c.Socket is { } socket ? JHandle<ConstraintData>.AsHandle<BallSocket.BallSocketData>(socket.Handle) : default;
        rotationLocked = c.FixedAngle is not null;
        if (c.Servo is not null)
        {
            lastServoTarget = ServoTarget();
            servoTargetPending = false;
            appliedTargetRotation = targetRotation;
            appliedDrive = slerpDrive;
            appliedStep = stepSeconds;
            appliedSubsteps = substeps;
        }
        ClearSums();
    }

    private Quaternion ServoTarget() => ConfigurableJointConstraints.ServoTarget(ReferenceRotation, c.JointFrame, targetRotation);

    internal override bool PrepareUpdateBeforeStep(float stepSeconds, int substeps)
    {
        if (c.Servo is null) return false;
        if (targetRotation != appliedTargetRotation)
        {
            appliedTargetRotation = targetRotation;
            var q = ServoTarget();
            // The target setter resets warm-starting and wakes the bodies: only touch it on a real change.
            if (MathF.Abs(Quaternion.Dot(q, lastServoTarget)) < 0.9999999f)
            {
                pendingServoTarget = q;
                servoTargetPending = true;
            }
        }
        return servoTargetPending || appliedDrive != slerpDrive || appliedStep != stepSeconds || appliedSubsteps != substeps;
    }


    internal override void UpdateBeforeStep(float stepSeconds, int substeps)
    {
        if (!PrepareUpdateBeforeStep(stepSeconds, substeps)) return;
        if (appliedDrive != slerpDrive || appliedStep != stepSeconds || appliedSubsteps != substeps) ApplyDrive(stepSeconds, substeps);
        if (!servoTargetPending) return;
        servoTargetPending = false;
        lastServoTarget = pendingServoTarget;
        c.Servo!.TargetRelativeOrientation = pendingServoTarget;
    }

    private void ApplyDrive(float stepSeconds, int substeps)
    {
        appliedDrive = slerpDrive;
        appliedStep = stepSeconds;
        appliedSubsteps = substeps;
        ConfigurableJointConstraints.ApplyDrive(c.Servo!, slerpDrive, stepSeconds, substeps);
    }

    internal override void RemoveConstraints(JWorld world)
    {
        socketData = default;
        rotationLocked = false;
        c.Remove(world);
    }

    internal override JHandle<BallSocket.BallSocketData> PackedSocket => MeasuresTorque ? default : socketData;

    internal override void AddPackedLinearSum(JVector sum) => linearSum += sum;

    internal override void AddLinearImpulses()
    {
        if (!socketData.IsZero)
        {
            linearSum += socketData.Data.AccumulatedImpulse;
            return;
        }
        if (c.Line is { } line) lineSum += line.Impulse;
        var planes = c.Planes;
        for (int i = 0; i < planes.Count; i++)
        {
            float p = planes[i].Impulse;
            if (i == 0) planeSum0 += p;
            else if (i == 1) planeSum1 += p;
            else planeSum2 += p;
        }
    }

    internal override void AddAngularImpulses()
    {
        if (c.FixedAngle is { } fixedAngle) angularSum += fixedAngle.Impulse;
        if (c.Hinge is { } hinge) angularSum += hinge.Impulse;
        if (c.Servo is { IsEnabled: true } servo) servoSum += servo.Impulse;
        if (c.Twist is { } twist) scalarAngularSum0 += twist.Impulse;
        if (c.Cone is { } cone) scalarAngularSum1 += cone.Impulse;
        if (c.Ellipse is { } ellipse) scalarAngularSum1 += ellipse.Impulse;
    }

    // Constraints of different kinds report impulses in different terms; their magnitudes add in quadrature.
    internal override float TakeForce(float seconds)
    {
        float linear = linearSum.LengthSquared() + lineSum.LengthSquared() + planeSum0 * planeSum0 + planeSum1 * planeSum1 + planeSum2 * planeSum2;
        linearSum = lineSum = JVector.Zero;
        planeSum0 = planeSum1 = planeSum2 = 0f;
        return MathF.Sqrt(linear) / seconds;
    }

    internal override float TakeTorque(float seconds)
    {
        float angular = angularSum.LengthSquared() + servoSum.LengthSquared() + scalarAngularSum0 * scalarAngularSum0 + scalarAngularSum1 * scalarAngularSum1;
        angularSum = servoSum = JVector.Zero;
        scalarAngularSum0 = scalarAngularSum1 = 0f;
        return MathF.Sqrt(angular) / seconds;
    }

    private void ClearSums()
    {
        linearSum = lineSum = angularSum = servoSum = JVector.Zero;
        planeSum0 = planeSum1 = planeSum2 = scalarAngularSum0 = scalarAngularSum1 = 0f;
    }

    internal override bool NeedsProjection() => Projection(out _, out _, out _);

    internal override bool Project()
    {
        if (!Projection(out var gap, out bool moves, out var turn)) return false;
        var body2 = c.Socket!.Body2;
        if (moves) body2.Position += gap;
        if (turn is { } wanted) body2.Orientation = wanted;
        return true;
    }

    /// <summary>
    /// Whether projection would put the child back: moved by <paramref name="gap"/> when the anchors
    /// came apart too far, turned to <paramref name="turn"/> when a locked rotation is off too far.
    /// Reads only, the solver's data directly (the same sums as the socket's anchor properties).
    /// </summary>
    private bool Projection(out JVector gap, out bool moves, out Quaternion? turn)
    {
        gap = JVector.Zero;
        moves = false;
        turn = null;
        if (projectionMode != JointProjectionMode.PositionAndRotation || socketData.IsZero) return false;
        ref var data = ref socketData.Data;
        ref var body1 = ref data.Body1.Data;
        ref var body2 = ref data.Body2.Data;
        if (body2.MotionType != MotionType.Dynamic) return false;
        // A sleeper that nothing moved and whose settings stay gives the answer it gave last time.
        bool asleep = !body2.IsActive;
        if (asleep && clearProjection.Holds(c.Socket!, projectionDistance, projectionAngle, ReferenceRotation)) return false;
        ProjectionTests++;
        JVector.Transform(in data.LocalAnchor1, in body1.Orientation, out var anchor1);
        JVector.Add(in anchor1, in body1.Position, out anchor1);
        JVector.Transform(in data.LocalAnchor2, in body2.Orientation, out var anchor2);
        JVector.Add(in anchor2, in body2.Position, out anchor2);
        gap = anchor1 - anchor2;
        moves = gap.Length() > MathF.Max(projectionDistance, 0f);
        // No rotation is further off than a half turn, so a limit of one never turns the child.
        if (rotationLocked && projectionAngle < LargestTurnDegrees)
        {
            var wanted = (Quaternion)body1.Orientation * ReferenceRotation;
            if (Mathematics.Rotations.Angle(wanted, body2.Orientation) > MathF.Max(projectionAngle, 0f)) turn = wanted;
        }
        if (moves || turn is not null) clearProjection = default;
        // Only a sleeper's answer is ever looked up again.
        else if (asleep) clearProjection = ProjectionClear.Of(c.Socket!, projectionDistance, projectionAngle, ReferenceRotation);
        return moves || turn is not null;
    }

    /// <summary>The largest angle between two rotations that <see cref="Mathematics.Rotations.Angle"/> gives (at a dot product of 0).</summary>
    private static readonly float LargestTurnDegrees = Mathematics.Rotations.Angle(Quaternion.Identity, new Quaternion(1f, 0f, 0f, 0f));
}
