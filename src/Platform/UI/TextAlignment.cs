namespace Ragdrag.Platform.UI;

/// <summary>Where a <see cref="Text"/> sits in its rect: the vertical place, then the horizontal one.</summary>
public enum TextAlignment
{
    /// <summary>At the top, on the left.</summary>
    UpperLeft,
    /// <summary>At the top, centred.</summary>
    UpperCenter,
    /// <summary>At the top, on the right.</summary>
    UpperRight,
    /// <summary>Centred vertically, on the left.</summary>
    MiddleLeft,
    /// <summary>Centred both ways.</summary>
    MiddleCenter,
    /// <summary>Centred vertically, on the right.</summary>
    MiddleRight,
    /// <summary>At the bottom, on the left.</summary>
    LowerLeft,
    /// <summary>At the bottom, centred.</summary>
    LowerCenter,
    /// <summary>At the bottom, on the right.</summary>
    LowerRight,
}
