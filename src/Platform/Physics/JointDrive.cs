namespace Ragdrag.Platform.Physics;

/// <summary>
/// A spring-damper drive: torque = <see cref="positionSpring"/>·angle error − <see cref="positionDamper"/>·relative angular velocity,
/// capped at <see cref="maximumForce"/> (N·m for an angular drive). Spring and damper 0 switch the drive off.
/// </summary>
[Serializable]
public struct JointDrive
{
    public JointDrive(float positionSpring, float positionDamper, float maximumForce = float.MaxValue)
    {
        this.positionSpring = positionSpring;
        this.positionDamper = positionDamper;
        this.maximumForce = maximumForce;
    }

    /// <summary>N·m per radian.</summary>
    public float positionSpring;

    /// <summary>N·m·s per radian.</summary>
    public float positionDamper;

    /// <summary>Largest torque the drive applies, spring and damper together.</summary>
    public float maximumForce;
}
