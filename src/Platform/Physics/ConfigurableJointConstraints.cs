using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JWorld = Jitter2.World;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// The solver constraints that stand for one <see cref="ConfigurableJoint"/> (the mapping is in its
/// remarks). The one place that builds them: the layer and the benchmark's raw world both use it, so
/// the two cannot build a joint differently.
/// </summary>
internal sealed class ConfigurableJointConstraints
{
    private const float LockedSwingDegrees = 0.5f;
    private const float FreeSwingDegrees = 179f;

    public BallSocket? Socket;
    public PointOnLine? Line;
    public readonly List<PointOnPlane> Planes = new(3);
    public FixedAngle? FixedAngle;
    public HingeAngle? Hinge;
    public TwistAngle? Twist;
    public ConeLimit? Cone;
    public EllipticalConeLimit? Ellipse;
    public AngularServo? Servo;

    /// <summary>The joint frame as a rotation of the child's local space, from the last <see cref="Create"/>.</summary>
    public Quaternion JointFrame = Quaternion.Identity;

    /// <summary>
    /// Builds the joint's constraints between <paramref name="body1"/> (parent) and <paramref name="body2"/>
    /// (child) at the world anchors, with the child's rest rotation in the parent's frame
    /// <paramref name="reference"/>; a slerp drive aims at the joint's target with its drive set.
    /// </summary>
    public void Create(JWorld world, ConfigurableJoint j, RigidBody body1, RigidBody body2, Vector3 anchor1, Vector3 anchor2, Quaternion reference, float stepSeconds, int substeps)
    {
        JointFrame = FrameOf(j.axis, j.secondaryAxis);
        Quaternion q1 = body1.Orientation, q2 = body2.Orientation;
        // Joint axes in world space as the child carries them, and as the parent carries them at the rest pose.
        var childX = Vector3.Transform(Vector3.Transform(Vector3.UnitX, JointFrame), q2);
        var parentFrame = q1 * reference * JointFrame;
        var parentX = Vector3.Transform(Vector3.UnitX, parentFrame);
        var parentY = Vector3.Transform(Vector3.UnitY, parentFrame);
        var parentZ = Vector3.Transform(Vector3.UnitZ, parentFrame);
        CreateLinear(world, j, body1, body2, anchor1, anchor2, parentX, parentY, parentZ);
        CreateAngular(world, j, body1, body2, childX, parentX, parentY, Quaternion.Conjugate(reference));
        if (j.rotationDriveMode != RotationDriveMode.Slerp) return;
        Servo = world.CreateConstraint<AngularServo>(body1, body2);
        Servo.Initialize(ServoTarget(reference, JointFrame, j.targetRotation));
        ApplyDrive(Servo, j.slerpDrive, stepSeconds, substeps);
    }

    /// <summary>The joint frame as a rotation of the child's local space: x → axis, y → secondary axis, z → their cross product.</summary>
    public static Quaternion FrameOf(Vector3 primary, Vector3 secondary)
    {
        var x = primary.LengthSquared() > 1e-12f ? Vector3.Normalize(primary) : Vector3.UnitX;
        var z = Vector3.Cross(x, secondary);
        if (z.LengthSquared() < 1e-12f) z = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The servo's target: the child's rest rotation in the parent's frame, turned by the inverse target in the joint frame.</summary>
    public static Quaternion ServoTarget(Quaternion reference, Quaternion jointFrame, Quaternion targetRotation)
        => Quaternion.Normalize(reference * jointFrame * Quaternion.Inverse(targetRotation) * Quaternion.Inverse(jointFrame));

    /// <summary>Sets the servo's softness, bias and torque cap for the drive at this step and substep count; a drive without spring or damper switches it off.</summary>
    public static void ApplyDrive(AngularServo servo, JointDrive drive, float stepSeconds, int substeps)
    {
        if (!DriveMath.TryAngularServo(drive.positionSpring, drive.positionDamper, stepSeconds, substeps, out float softness, out float bias))
        {
            servo.IsEnabled = false;
            return;
        }
        servo.IsEnabled = true;
        servo.Softness = softness;
        servo.Bias = bias;
        servo.MaximumTorque = MathF.Max(drive.maximumForce, 0f);
    }

    private void CreateLinear(JWorld world, ConfigurableJoint j, RigidBody body1, RigidBody body2, Vector3 a1, Vector3 a2, Vector3 x, Vector3 y, Vector3 z)
    {
        int locked = Count(ConfigurableJointMotion.Locked, j.xMotion, j.yMotion, j.zMotion);
        if (locked == 3)
        {
            Socket = world.CreateConstraint<BallSocket>(body1, body2);
            Socket.Initialize(a2);
            Socket.Anchor1 = a1;
            Socket.Anchor2 = a2;
            return;
        }
        if (locked == 2)
        {
            var (freeAxis, motion) = j.xMotion != ConfigurableJointMotion.Locked ? (x, j.xMotion)
                : j.yMotion != ConfigurableJointMotion.Locked ? (y, j.yMotion) : (z, j.zMotion);
            Line = world.CreateConstraint<PointOnLine>(body1, body2);
            Line.Initialize(freeAxis, a1, a2, LinearRange(j, motion));
            return;
        }
        AddPlane(world, j, body1, body2, a1, a2, x, j.xMotion);
        AddPlane(world, j, body1, body2, a1, a2, y, j.yMotion);
        AddPlane(world, j, body1, body2, a1, a2, z, j.zMotion);
    }

    private void AddPlane(JWorld world, ConfigurableJoint j, RigidBody body1, RigidBody body2, Vector3 a1, Vector3 a2, Vector3 normal, ConfigurableJointMotion motion)
    {
        if (motion == ConfigurableJointMotion.Free) return;
        var plane = world.CreateConstraint<PointOnPlane>(body1, body2);
        plane.Initialize(normal, a1, a2, LinearRange(j, motion));
        Planes.Add(plane);
    }

    private static LinearLimit LinearRange(ConfigurableJoint j, ConfigurableJointMotion motion)
    {
        if (motion == ConfigurableJointMotion.Free) return LinearLimit.Full;
        float l = MathF.Abs(j.linearLimit.limit);
        return motion == ConfigurableJointMotion.Locked || l < 1e-6f ? LinearLimit.Fixed : LinearLimit.FromMinMax(-l, l);
    }

    private void CreateAngular(JWorld world, ConfigurableJoint j, RigidBody body1, RigidBody body2, Vector3 childX, Vector3 parentX, Vector3 parentY, Quaternion q0)
    {
        var ax = j.angularXMotion;
        var ay = j.angularYMotion;
        var az = j.angularZMotion;
        if (ax == ConfigurableJointMotion.Locked && ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            FixedAngle = world.CreateConstraint<FixedAngle>(body1, body2);
            FixedAngle.Initialize();
            FixedAngle.Data.Q0 = q0;
            return;
        }
        if (ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            Hinge = world.CreateConstraint<HingeAngle>(body1, body2);
            Hinge.Initialize(childX, TwistRange(j, ax));
            Hinge.Data.Q0 = q0;
            return;
        }
        if (ax != ConfigurableJointMotion.Free)
        {
            Twist = world.CreateConstraint<TwistAngle>(body1, body2);
            Twist.Initialize(parentX, childX, TwistRange(j, ax));
            Twist.Data.Q0 = q0;
        }
        if (ay == ConfigurableJointMotion.Free && az == ConfigurableJointMotion.Free) return;
        float yDegrees = SwingDegrees(ay, j.angularYLimit.limit);
        float zDegrees = SwingDegrees(az, j.angularZLimit.limit);
        if (ay == az && yDegrees == zDegrees)
        {
            Cone = world.CreateConstraint<ConeLimit>(body1, body2);
            Cone.Initialize(parentX, childX, AngularLimit.FromDegree(0f, yDegrees));
            return;
        }
        Ellipse = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
        // The first range tilts joint x toward joint y (a turn about z), the second toward joint z (about y).
        Ellipse.Initialize(parentX, childX, parentY, AngularLimit.FromDegree(0f, zDegrees), AngularLimit.FromDegree(0f, yDegrees));
    }

    private static AngularLimit TwistRange(ConfigurableJoint j, ConfigurableJointMotion motion) => motion switch
    {
        ConfigurableJointMotion.Free => AngularLimit.Full,
        ConfigurableJointMotion.Locked => AngularLimit.Fixed,
        _ => AngularLimit.FromDegree(j.lowAngularXLimit.limit, j.highAngularXLimit.limit),
    };

    private static float SwingDegrees(ConfigurableJointMotion motion, float limit) => motion switch
    {
        ConfigurableJointMotion.Locked => LockedSwingDegrees,
        ConfigurableJointMotion.Free => FreeSwingDegrees,
        _ => Math.Clamp(MathF.Abs(limit), LockedSwingDegrees, FreeSwingDegrees),
    };

    private static int Count(ConfigurableJointMotion wanted, ConfigurableJointMotion a, ConfigurableJointMotion b, ConfigurableJointMotion c)
        => (a == wanted ? 1 : 0) + (b == wanted ? 1 : 0) + (c == wanted ? 1 : 0);

    /// <summary>Takes every constraint out of the solver.</summary>
    public void Remove(JWorld world)
    {
        Remove(world, ref Socket);
        Remove(world, ref Line);
        for (int i = 0; i < Planes.Count; i++)
            if (Planes[i].IsValid) world.Remove(Planes[i]);
        Planes.Clear();
        Remove(world, ref FixedAngle);
        Remove(world, ref Hinge);
        Remove(world, ref Twist);
        Remove(world, ref Cone);
        Remove(world, ref Ellipse);
        Remove(world, ref Servo);
    }

    private static void Remove<T>(JWorld world, ref T? constraint) where T : Constraint
    {
        if (constraint is { IsValid: true }) world.Remove(constraint);
        constraint = null;
    }
}
