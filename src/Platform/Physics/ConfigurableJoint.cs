using System.Numerics;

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
    /// <summary>Joint x in the child's local space.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Joint y in the child's local space (made perpendicular to <see cref="axis"/>).</summary>
    public Vector3 secondaryAxis = Vector3.UnitY;

    public ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion yMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion zMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularYMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularZMotion = ConfigurableJointMotion.Free;

    /// <summary>Metres each limited linear axis may move from the rest position, either way.</summary>
    public SoftJointLimit linearLimit;

    /// <summary>Lowest x angle, degrees.</summary>
    public SoftJointLimit lowAngularXLimit;

    /// <summary>Highest x angle, degrees.</summary>
    public SoftJointLimit highAngularXLimit;

    /// <summary>Largest swing about joint y, degrees, either way.</summary>
    public SoftJointLimit angularYLimit;

    /// <summary>Largest swing about joint z, degrees, either way.</summary>
    public SoftJointLimit angularZLimit;

    /// <summary>Rotation the drive aims at, in the joint frame (see the remarks for its sense).</summary>
    public Quaternion targetRotation = Quaternion.Identity;

    public RotationDriveMode rotationDriveMode = RotationDriveMode.None;

    /// <summary>The drive of <see cref="RotationDriveMode.Slerp"/>.</summary>
    public JointDrive slerpDrive = new(0f, 0f);

    public JointProjectionMode projectionMode = JointProjectionMode.None;

    /// <summary>Metres the anchors may come apart before projection moves the child back.</summary>
    public float projectionDistance = 0.1f;

    /// <summary>Degrees the locked rotation may be off before projection turns the child back.</summary>
    public float projectionAngle = 180f;
}
