/*
 * Builds the solver constraints that realise a joint's settings, feeds its rotation drive,
 * measures its load and puts a strayed child back. CreateConstraints picks linear and angular
 * constraints from the axis motions and adds a servo in slerp mode; the constraint fields it fills
 * steer all later work, where null means not in use. Before a step, PrepareUpdateBeforeStep
 * detects drive and target changes and UpdateBeforeStep sends them to the servo. AccumulateSubstep
 * adds up impulses until TakeSums turns them into force and torque. RemoveConstraints must run
 * before constraints are created again, since creation adds to the plane list and overwrites the
 * other fields.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Ragdrag.Platform.Physics;

public sealed partial class ConfigurableJoint
{
    private const float LockedSwingDegrees = 0.5f;
    private const float FreeSwingDegrees = 179f;

    /// <summary>
    /// At most one linear form exists at a time: the socket, the line, or up to three planes.
    /// Likewise the fixed angle and the hinge exclude each other and the twist and swing limits,
    /// and cone excludes ellipse. The shared sums below rely on this.
    /// </summary>
    private BallSocket? socket;
    private PointOnLine? line;
    private readonly List<PointOnPlane> planes = new(3);
    private FixedAngle? fixedAngle;
    private HingeAngle? hinge;
    private TwistAngle? twist;
    private ConeLimit? cone;
    private EllipticalConeLimit? ellipse;
    private AngularServo? servo;

    /// <summary>
    /// Taken from the axes when the constraints are created, so the servo target keeps using the
    /// frame they were built with until the next rebuild.
    /// </summary>
    private Quaternion jointFrame = Quaternion.Identity;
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

    /// <summary>
    /// Signed sums since the last TakeSums. Opposite impulses in successive substeps cancel, so
    /// they give the net load and not the total effort.
    /// </summary>
    private JVector linearSum, lineSum, angularSum, servoSum;
    private float planeSum0, planeSum1, planeSum2, scalarAngularSum0, scalarAngularSum1;

    private Structure built;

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

    /// <summary>The joint frame as a rotation of the child's local space: x → axis, y → secondary axis, z → their cross product.</summary>
    internal static Quaternion JointFrame(Vector3 primary, Vector3 secondary)
    {
        // An axis shorter than about 1e-6 falls back to x, because normalising a zero vector would
        // give NaN.
        var x = primary.LengthSquared() > 1e-12f ? Vector3.Normalize(primary) : Vector3.UnitX;
        // The cross product drops the part of the secondary axis that lies along x. With x =
        // (1,0,0) and secondary (2,1,0), z is (0,0,1) and y comes out as (0,1,0).
        var z = Vector3.Cross(x, secondary);
        // A secondary axis that is zero or parallel to x gives no z, so a substitute is taken that
        // cannot be parallel to x: y normally, z when x itself lies close to y.
        if (z.LengthSquared() < 1e-12f) z = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so the rows are the images of the unit axes.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal override void CreateConstraints(JWorld world, RigidBody body1, RigidBody body2, Vector3 worldAnchor1, Vector3 worldAnchor2, float stepSeconds, int substeps)
    {
        jointFrame = JointFrame(axis, secondaryAxis);
        Quaternion q1 = body1.Orientation, q2 = body2.Orientation;
        var r0 = ReferenceRotation;
        // Joint axes in world space as the child carries them, and as the parent carries them at the rest pose.
        var childX = Vector3.Transform(Vector3.Transform(Vector3.UnitX, jointFrame), q2);
        // Quaternion products apply the right factor first: joint frame to child space, then the
        // rest rotation into the parent's space, then the parent's orientation into the world.
        var parentFrame = q1 * r0 * jointFrame;
        var parentX = Vector3.Transform(Vector3.UnitX, parentFrame);
        var parentY = Vector3.Transform(Vector3.UnitY, parentFrame);
        var parentZ = Vector3.Transform(Vector3.UnitZ, parentFrame);
        // At rest q2 = q1 * r0, so the inverse of q2 times q1 is the conjugate of r0. This is the
        // form the solver keeps in Q0.
        var q0 = Quaternion.Conjugate(r0);

        CreateLinear(world, body1, body2, worldAnchor1, worldAnchor2, parentX, parentY, parentZ);
        CreateAngular(world, body1, body2, childX, parentX, parentY, q0);

        if (rotationDriveMode == RotationDriveMode.Slerp)
        {
            servo = world.CreateConstraint<AngularServo>(body1, body2);
            lastServoTarget = ServoTarget();
            servoTargetPending = false;
            servo.Initialize(lastServoTarget);
            // Recorded together with the target just sent, so the first update does not see a
            // change and reset the servo.
            appliedTargetRotation = targetRotation;
            ApplyDrive(stepSeconds, substeps);
        }
        ClearSums();
    }

    private void CreateLinear(JWorld world, RigidBody body1, RigidBody body2, Vector3 a1, Vector3 a2, Vector3 x, Vector3 y, Vector3 z)
    {
        int locked = Count(ConfigurableJointMotion.Locked, xMotion, yMotion, zMotion);
        if (locked == 3)
        {
            socket = world.CreateConstraint<BallSocket>(body1, body2);
            socket.Initialize(a2);
            // Initialize takes a single point for both bodies. Setting the two anchors apart
            // afterwards keeps an existing gap visible to the solver, which then closes it, and to
            // Projection, which measures it.
            socket.Anchor1 = a1;
            socket.Anchor2 = a2;
            return;
        }
        if (locked == 2)
        {
            // Just one axis is not locked here, so the first one found is the line's direction.
            var (freeAxis, motion) = xMotion != ConfigurableJointMotion.Locked ? (x, xMotion)
                : yMotion != ConfigurableJointMotion.Locked ? (y, yMotion) : (z, zMotion);
            line = world.CreateConstraint<PointOnLine>(body1, body2);
            line.Initialize(freeAxis, a1, a2, LinearRange(motion));
            return;
        }
        AddPlane(world, body1, body2, a1, a2, x, xMotion);
        AddPlane(world, body1, body2, a1, a2, y, yMotion);
        AddPlane(world, body1, body2, a1, a2, z, zMotion);
    }

    private void AddPlane(JWorld world, RigidBody body1, RigidBody body2, Vector3 a1, Vector3 a2, Vector3 normal, ConfigurableJointMotion motion)
    {
        // Free axes are skipped, so an index in the plane list is not an axis number: with x free,
        // index 0 is the y plane.
        if (motion == ConfigurableJointMotion.Free) return;
        var plane = world.CreateConstraint<PointOnPlane>(body1, body2);
        plane.Initialize(normal, a1, a2, LinearRange(motion));
        planes.Add(plane);
    }

    private LinearLimit LinearRange(ConfigurableJointMotion motion)
    {
        if (motion == ConfigurableJointMotion.Free) return LinearLimit.Full;
        // The sign of the limit is ignored: -0.3 allows -0.3 to 0.3. A limit of practically zero
        // becomes a fixed constraint instead of an empty range.
        float l = MathF.Abs(linearLimit.limit);
        return motion == ConfigurableJointMotion.Locked || l < 1e-6f ? LinearLimit.Fixed : LinearLimit.FromMinMax(-l, l);
    }

    private void CreateAngular(JWorld world, RigidBody body1, RigidBody body2, Vector3 childX, Vector3 parentX, Vector3 parentY, Quaternion q0)
    {
        var ax = angularXMotion;
        var ay = angularYMotion;
        var az = angularZMotion;
        if (ax == ConfigurableJointMotion.Locked && ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            fixedAngle = world.CreateConstraint<FixedAngle>(body1, body2);
            fixedAngle.Initialize();
            // Initialize takes the bodies' present pose as rest. Overwriting Q0 restores the
            // joint's own rest rotation, so a rebuild while the child is turned does not shift the
            // zero angle; the hinge and twist below need the same.
            fixedAngle.Data.Q0 = q0;
            return;
        }
        if (ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            hinge = world.CreateConstraint<HingeAngle>(body1, body2);
            hinge.Initialize(childX, TwistRange(ax));
            hinge.Data.Q0 = q0;
            return;
        }
        if (ax != ConfigurableJointMotion.Free)
        {
            twist = world.CreateConstraint<TwistAngle>(body1, body2);
            twist.Initialize(parentX, childX, TwistRange(ax));
            twist.Data.Q0 = q0;
        }
        if (ay == ConfigurableJointMotion.Free && az == ConfigurableJointMotion.Free) return;
        float yDegrees = SwingDegrees(ay, angularYLimit.limit);
        float zDegrees = SwingDegrees(az, angularZLimit.limit);
        // Both axes locked or both free were handled above, so equal motions here mean both are
        // limited. Y limited to 30° with z locked goes on to the ellipse, with 30° and 0.5°.
        if (ay == az && yDegrees == zDegrees)
        {
            cone = world.CreateConstraint<ConeLimit>(body1, body2);
            cone.Initialize(parentX, childX, AngularLimit.FromDegree(0f, yDegrees));
            return;
        }
        ellipse = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
        // The first range tilts joint x toward joint y (a turn about z), the second toward joint z (about y).
        ellipse.Initialize(parentX, childX, parentY, AngularLimit.FromDegree(0f, zDegrees), AngularLimit.FromDegree(0f, yDegrees));
    }

    /// <summary>
    /// Low and high are signed and need not be symmetric: -20 and 70 allow 20° one way and 70° the
    /// other.
    /// </summary>
    private AngularLimit TwistRange(ConfigurableJointMotion motion) => motion switch
    {
        ConfigurableJointMotion.Free => AngularLimit.Full,
        ConfigurableJointMotion.Locked => AngularLimit.Fixed,
        _ => AngularLimit.FromDegree(lowAngularXLimit.limit, highAngularXLimit.limit),
    };

    /// <summary>
    /// Limited values lose their sign and are clamped: -30 gives 30°, 0 gives 0.5° and 200 gives
    /// 179°.
    /// </summary>
    private static float SwingDegrees(ConfigurableJointMotion motion, float limit) => motion switch
    {
        ConfigurableJointMotion.Locked => LockedSwingDegrees,
        ConfigurableJointMotion.Free => FreeSwingDegrees,
        _ => Math.Clamp(MathF.Abs(limit), LockedSwingDegrees, FreeSwingDegrees),
    };

    private static int Count(ConfigurableJointMotion wanted, ConfigurableJointMotion a, ConfigurableJointMotion b, ConfigurableJointMotion c)
        => (a == wanted ? 1 : 0) + (b == wanted ? 1 : 0) + (c == wanted ? 1 : 0);

    /// <summary>The servo's target: the child's rest rotation in the parent's frame, turned by the inverse target in the joint frame.</summary>
    private Quaternion ServoTarget()
        => Quaternion.Normalize(ReferenceRotation * jointFrame * Quaternion.Inverse(targetRotation) * Quaternion.Inverse(jointFrame));

    /// <summary>
    /// Leaves the solver untouched and only notes what is due. It may run more than once before
    /// UpdateBeforeStep, since a pending target stays pending until sent.
    /// </summary>
    internal override bool PrepareUpdateBeforeStep(float stepSeconds, int substeps)
    {
        if (servo is null) return false;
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
        // Softness and bias depend on the step and substep count, so a change of either needs them
        // computed again even when the drive is the same.
        if (appliedDrive != slerpDrive || appliedStep != stepSeconds || appliedSubsteps != substeps) ApplyDrive(stepSeconds, substeps);
        if (!servoTargetPending) return;
        servoTargetPending = false;
        lastServoTarget = pendingServoTarget;
        servo!.TargetRelativeOrientation = pendingServoTarget;
    }

    private void ApplyDrive(float stepSeconds, int substeps)
    {
        // Recorded before the outcome is known, so a drive that yields no servo is not tried again
        // before every step.
        appliedDrive = slerpDrive;
        appliedStep = stepSeconds;
        appliedSubsteps = substeps;
        var s = servo!;
        if (!DriveMath.TryAngularServo(slerpDrive.positionSpring, slerpDrive.positionDamper, stepSeconds, substeps, out float softness, out float bias))
        {
            s.IsEnabled = false;
            return;
        }
        s.IsEnabled = true;
        s.Softness = softness;
        s.Bias = bias;
        s.MaximumTorque = MathF.Max(slerpDrive.maximumForce, 0f);
    }

    /// <summary>
    /// Afterwards the null servo makes PrepareUpdateBeforeStep return false and the null socket
    /// turns projection off.
    /// </summary>
    internal override void RemoveConstraints(JWorld world)
    {
        Remove(world, ref socket);
        Remove(world, ref line);
        for (int i = 0; i < planes.Count; i++)
            if (planes[i].IsValid) world.Remove(planes[i]);
        planes.Clear();
        Remove(world, ref fixedAngle);
        Remove(world, ref hinge);
        Remove(world, ref twist);
        Remove(world, ref cone);
        Remove(world, ref ellipse);
        Remove(world, ref servo);
    }

    private static void Remove<T>(JWorld world, ref T? constraint) where T : Constraint
    {
        // A constraint that is no longer valid is only forgotten, not removed from the world
        // again.
        if (constraint is { IsValid: true }) world.Remove(constraint);
        constraint = null;
    }

    internal override void AccumulateSubstep()
    {
        if (socket is not null) linearSum += socket.Impulse;
        if (line is not null) lineSum += line.Impulse;
        for (int i = 0; i < planes.Count; i++)
        {
            // Each plane has its own sum because the scalars act along different normals; adding
            // them together would let separate axes cancel.
            float p = planes[i].Impulse;
            if (i == 0) planeSum0 += p;
            else if (i == 1) planeSum1 += p;
            else planeSum2 += p;
        }
        if (fixedAngle is not null) angularSum += fixedAngle.Impulse;
        if (hinge is not null) angularSum += hinge.Impulse;
        if (servo is { IsEnabled: true }) servoSum += servo.Impulse;
        if (twist is not null) scalarAngularSum0 += twist.Impulse;
        if (cone is not null) scalarAngularSum1 += cone.Impulse;
        if (ellipse is not null) scalarAngularSum1 += ellipse.Impulse;
    }

    /// <summary>
    /// Impulse over time gives the mean load, so the seconds must be the span the sums cover and
    /// above zero. Plane sums of 3 and 4 N·s over 0.02 s give 5 / 0.02 = 250 N. Taking the sums
    /// clears them.
    /// </summary>
    internal override (float Force, float Torque) TakeSums(float seconds)
    {
        // Constraints of different kinds report impulses in different terms; their magnitudes add in quadrature.
        float linear = linearSum.LengthSquared() + lineSum.LengthSquared() + planeSum0 * planeSum0 + planeSum1 * planeSum1 + planeSum2 * planeSum2;
        float angular = angularSum.LengthSquared() + servoSum.LengthSquared() + scalarAngularSum0 * scalarAngularSum0 + scalarAngularSum1 * scalarAngularSum1;
        ClearSums();
        return (MathF.Sqrt(linear) / seconds, MathF.Sqrt(angular) / seconds);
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
        var body2 = socket!.Body2;
        // The child moves by the whole gap, not just the excess over the tolerance: with 0.1 m
        // allowed, a gap of 0.15 m moves it 0.15 m.
        if (moves) body2.Position += gap;
        if (turn is { } wanted) body2.Orientation = wanted;
        return true;
    }

    /// <summary>
    /// Whether projection would put the child back: moved by <paramref name="gap"/> when the anchors
    /// came apart too far, turned to <paramref name="turn"/> when a locked rotation is off too far.
    /// Reads only.
    /// </summary>
    private bool Projection(out JVector gap, out bool moves, out Quaternion? turn)
    {
        gap = JVector.Zero;
        moves = false;
        turn = null;
        // Only a joint with three locked linear axes has a socket, so other joints are never
        // projected.
        if (projectionMode != JointProjectionMode.PositionAndRotation || socket is null) return false;
        var body2 = socket.Body2;
        // A child that is not dynamic is not placed by the solver, so its pose is left alone.
        if (body2.MotionType != MotionType.Dynamic) return false;
        gap = socket.Anchor1 - socket.Anchor2;
        // The gap is filled in even when it is within tolerance, so callers must check moves
        // before using it. A negative tolerance counts as zero.
        moves = gap.Length() > MathF.Max(projectionDistance, 0f);
        if (fixedAngle is not null)
        {
            var wanted = (Quaternion)socket.Body1.Orientation * ReferenceRotation;
            if (Mathematics.Rotations.Angle(wanted, body2.Orientation) > MathF.Max(projectionAngle, 0f)) turn = wanted;
        }
        return moves || turn is not null;
    }
}
