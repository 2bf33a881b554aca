namespace Ragdrag.Platform.Physics;

/// <summary>What a <see cref="ConfigurableJoint"/> allows along or about one of its axes.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}
