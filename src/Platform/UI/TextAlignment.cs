namespace Ragdrag.Platform.UI;

/// <summary>Where a <see cref="Text"/> sits in its rect: the vertical place, then the horizontal one.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
