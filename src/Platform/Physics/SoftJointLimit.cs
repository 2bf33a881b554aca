namespace Ragdrag.Platform.Physics;

/// <summary>
/// One limit of a <see cref="ConfigurableJoint"/>: degrees for angular limits, metres for the
/// linear limit. Limits are soft constraints of the solver that stop the motion without a bounce:
/// <see cref="bounciness"/> and <see cref="contactDistance"/> are stored for templates and have no
/// effect.
/// </summary>
[Serializable]
public struct SoftJointLimit : IEquatable<SoftJointLimit>
{
    public SoftJointLimit(float limit) : this() => this.limit = limit;

    public float limit;
    public float bounciness;
    public float contactDistance;

    public readonly bool Equals(SoftJointLimit other)
        => limit == other.limit && bounciness == other.bounciness && contactDistance == other.contactDistance;

    public override readonly bool Equals(object? obj) => obj is SoftJointLimit other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(limit, bounciness, contactDistance);

    public static bool operator ==(SoftJointLimit a, SoftJointLimit b) => a.Equals(b);

    public static bool operator !=(SoftJointLimit a, SoftJointLimit b) => !a.Equals(b);
}
