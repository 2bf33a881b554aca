namespace Ragdrag.Platform.Physics;

/// <summary>
/// One limit of a <see cref="ConfigurableJoint"/>: degrees for angular limits, metres for the
/// linear limit. Limits are soft constraints of the solver that stop the motion without a bounce:
/// <see cref="bounciness"/> and <see cref="contactDistance"/> are stored for templates and have no
/// effect.
/// </summary>
[Serializable]
public struct SoftJointLimit
{
    public SoftJointLimit(float limit) : this() => this.limit = limit;

    public float limit;
    public float bounciness;
    public float contactDistance;
}
