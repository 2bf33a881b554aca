using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// A six-axis joint. Its frame is <see cref="axis"/> (joint x), <see cref="secondaryAxis"/> made
/// perpendicular to it (joint y) and their cross product (joint z), all in the child's local space.
/// Each linear and angular axis is locked, limited or free; a slerp drive can turn the child toward
/// <see cref="targetRotation"/>.
/// </summary>
/// <remarks>
/// <para>Angles: the x angle is the child's turn about joint x away from the rest pose, positive
/// as a right-hand turn about the axis (<c>Quaternion.CreateFromAxisAngle(axis, +θ)</c>); the x
/// limits bound it to [<see cref="lowAngularXLimit"/>, <see cref="highAngularXLimit"/>]. The y and z
/// limits bound the swing of joint x toward joint z and joint y symmetrically (± limit).</para>
/// <para>Target: the drive turns the child, relative to its rest pose and in the joint frame, by the
/// inverse of <see cref="targetRotation"/>, so identity holds the rest pose.</para>
/// <para>How it maps onto the solver (parent = body 1, child = body 2): three locked linear axes are a
/// ball socket at the anchor; two locked ones a point-on-line along the third; otherwise every axis
/// that is not free is a point-on-plane (locked, or limited to ± <see cref="linearLimit"/>).
/// All angular axes locked: a fixed angle. Y and z locked: a hinge about joint x (x free, limited or
/// locked). Otherwise a twist limit about joint x when x is not free, plus a swing limit when y or z
/// is not free: a round cone when both are limited alike, else an elliptical cone in which a locked
/// swing axis is 0.5° wide and a free one 179° (the solver's cone needs both semi-axes inside
/// (0°, 180°)). The slerp drive is an angular servo whose softness and bias give the implicit
/// spring-damper of <see cref="JointDrive"/> at the world's step and substeps; its torque cap is
/// <see cref="JointDrive.maximumForce"/>.</para>
/// </remarks>
public sealed partial class ConfigurableJoint : Joint
{
    [Serialized("axis")] private Vector3 storedAxis = Vector3.UnitX;
    [Serialized("secondaryAxis")] private Vector3 storedSecondaryAxis = Vector3.UnitY;
    [Serialized("xMotion")] private ConfigurableJointMotion storedXMotion = ConfigurableJointMotion.Free;
    [Serialized("yMotion")] private ConfigurableJointMotion storedYMotion = ConfigurableJointMotion.Free;
    [Serialized("zMotion")] private ConfigurableJointMotion storedZMotion = ConfigurableJointMotion.Free;
    [Serialized("angularXMotion")] private ConfigurableJointMotion storedAngularXMotion = ConfigurableJointMotion.Free;
    [Serialized("angularYMotion")] private ConfigurableJointMotion storedAngularYMotion = ConfigurableJointMotion.Free;
    [Serialized("angularZMotion")] private ConfigurableJointMotion storedAngularZMotion = ConfigurableJointMotion.Free;
    [Serialized("linearLimit")] private SoftJointLimit storedLinearLimit;
    [Serialized("lowAngularXLimit")] private SoftJointLimit storedLowAngularXLimit;
    [Serialized("highAngularXLimit")] private SoftJointLimit storedHighAngularXLimit;
    [Serialized("angularYLimit")] private SoftJointLimit storedAngularYLimit;
    [Serialized("angularZLimit")] private SoftJointLimit storedAngularZLimit;
    [Serialized("targetRotation")] private Quaternion storedTargetRotation = Quaternion.Identity;
    [Serialized("rotationDriveMode")] private RotationDriveMode storedRotationDriveMode = RotationDriveMode.None;
    [Serialized("slerpDrive")] private JointDrive storedSlerpDrive = new(0f, 0f);
    [Serialized("projectionMode")] private JointProjectionMode storedProjectionMode = JointProjectionMode.None;
    [Serialized("projectionDistance")] private float storedProjectionDistance = 0.1f;
    [Serialized("projectionAngle")] private float storedProjectionAngle = 180f;

    /// <summary>Joint x in the child's local space.</summary>
    public Vector3 axis { get => storedAxis; set => SetSetting(ref storedAxis, value); }

    /// <summary>Joint y in the child's local space (made perpendicular to <see cref="axis"/>).</summary>
    public Vector3 secondaryAxis { get => storedSecondaryAxis; set => SetSetting(ref storedSecondaryAxis, value); }

    public ConfigurableJointMotion xMotion { get => storedXMotion; set => SetSetting(ref storedXMotion, value); }
    public ConfigurableJointMotion yMotion { get => storedYMotion; set => SetSetting(ref storedYMotion, value); }
    public ConfigurableJointMotion zMotion { get => storedZMotion; set => SetSetting(ref storedZMotion, value); }
    public ConfigurableJointMotion angularXMotion { get => storedAngularXMotion; set => SetSetting(ref storedAngularXMotion, value); }
    public ConfigurableJointMotion angularYMotion { get => storedAngularYMotion; set => SetSetting(ref storedAngularYMotion, value); }
    public ConfigurableJointMotion angularZMotion { get => storedAngularZMotion; set => SetSetting(ref storedAngularZMotion, value); }

    /// <summary>Metres each limited linear axis may move from the rest position, either way.</summary>
    public SoftJointLimit linearLimit { get => storedLinearLimit; set => SetSetting(ref storedLinearLimit, value); }

    /// <summary>Lowest x angle, degrees.</summary>
    public SoftJointLimit lowAngularXLimit { get => storedLowAngularXLimit; set => SetSetting(ref storedLowAngularXLimit, value); }

    /// <summary>Highest x angle, degrees.</summary>
    public SoftJointLimit highAngularXLimit { get => storedHighAngularXLimit; set => SetSetting(ref storedHighAngularXLimit, value); }

    /// <summary>Largest swing about joint y, degrees, either way.</summary>
    public SoftJointLimit angularYLimit { get => storedAngularYLimit; set => SetSetting(ref storedAngularYLimit, value); }

    /// <summary>Largest swing about joint z, degrees, either way.</summary>
    public SoftJointLimit angularZLimit { get => storedAngularZLimit; set => SetSetting(ref storedAngularZLimit, value); }

    /// <summary>Rotation the drive aims at, in the joint frame (see the remarks for its sense).</summary>
    public Quaternion targetRotation { get => storedTargetRotation; set => SetSetting(ref storedTargetRotation, value, driveOnly: true); }

    public RotationDriveMode rotationDriveMode { get => storedRotationDriveMode; set => SetSetting(ref storedRotationDriveMode, value); }

    /// <summary>The drive of <see cref="RotationDriveMode.Slerp"/>.</summary>
    public JointDrive slerpDrive { get => storedSlerpDrive; set => SetSetting(ref storedSlerpDrive, value, driveOnly: true); }

    public JointProjectionMode projectionMode { get => storedProjectionMode; set => SetSetting(ref storedProjectionMode, value); }

    /// <summary>Metres the anchors may come apart before projection moves the child back.</summary>
    public float projectionDistance { get => storedProjectionDistance; set => SetSetting(ref storedProjectionDistance, value); }

    /// <summary>Degrees the locked rotation may be off before projection turns the child back.</summary>
    public float projectionAngle { get => storedProjectionAngle; set => SetSetting(ref storedProjectionAngle, value); }
}
