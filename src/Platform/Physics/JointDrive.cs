namespace Ragdrag.Platform.Physics;

/// <summary>
/// A spring-damper drive: torque = <see cref="positionSpring"/>·angle error − <see cref="positionDamper"/>·relative angular velocity,
/// capped at <see cref="maximumForce"/> (N·m for an angular drive). Spring and damper 0 switch the drive off.
/// </summary>
[Serializable]
public struct JointDrive : IEquatable<JointDrive>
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

    public readonly bool Equals(JointDrive other)
        => positionSpring == other.positionSpring && positionDamper == other.positionDamper && maximumForce == other.maximumForce;

    public override readonly bool Equals(object? obj) => obj is JointDrive other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(positionSpring, positionDamper, maximumForce);

    public static bool operator ==(JointDrive a, JointDrive b) => a.Equals(b);

    public static bool operator !=(JointDrive a, JointDrive b) => !a.Equals(b);
}
