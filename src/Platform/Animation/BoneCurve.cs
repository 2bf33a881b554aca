namespace Ragdrag.Platform.Animation;

/// <summary>What a <see cref="BoneCurve"/> moves.</summary>
public enum BoneCurveProperty
{
    /// <summary>Euler degrees (z, then x, then y) turned in the bone's own frame, on top of its rest rotation.</summary>
    Rotation,

    /// <summary>Metres added to the bone's rest local position (hips only).</summary>
    Position,
}

/// <summary>One animated property of one humanoid bone.</summary>
public sealed record BoneCurve(HumanoidBone Bone, BoneCurveProperty Property, LoopingCurve Curve);
