namespace Ragdrag.Platform.Physics;

/// <summary>Whether a joint snaps its body back when the joint has come apart too far.</summary>
public enum JointProjectionMode
{
    None,

    /// <summary>After a step, a joint whose anchors are more than its projection distance apart moves its body back onto the anchor.</summary>
    PositionAndRotation,
}
