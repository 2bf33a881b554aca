namespace Ragdrag.Platform.Physics;

/// <summary>Which rotation drive a <see cref="ConfigurableJoint"/> runs.</summary>
public enum RotationDriveMode
{
    /// <summary>No rotation drive.</summary>
    None,

    /// <summary><see cref="ConfigurableJoint.slerpDrive"/> turns the body toward the target rotation along the shortest arc, one drive for all three axes.</summary>
    Slerp,
}
