using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>How <see cref="CanvasScaler"/> compares the screen with its reference resolution.</summary>
public enum ScreenMatchMode
{
    /// <summary>Scale so the whole reference area fits on screen (the smaller of the two ratios); nothing designed for it is ever cut off.</summary>
    Expand,
    /// <summary>Scale so the reference area covers the screen (the larger ratio); parts of it may fall outside.</summary>
    Shrink,
    /// <summary>Blend the width and height ratios geometrically by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// Sets the scale factor of the canvas on its object from the window size, so a UI laid out for
/// <see cref="referenceResolution"/> keeps its proportions on any window. The rule is chosen by
/// <see cref="screenMatchMode"/>; the default (<see cref="ScreenMatchMode.Expand"/>) keeps the
/// whole reference area visible when the window is resized to another shape. A 540x960 window
/// gives 0.5 for the default 1080x1920 in every mode. Disabled, the canvas uses factor 1.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>The screen size, in pixels, that the UI is laid out for; canvas units are its pixels.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>How the window's size is compared with <see cref="referenceResolution"/>.</summary>
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    /// <summary>For <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height, between blends in log space.</summary>
    public float matchWidthOrHeight;

    /// <summary>The factor from canvas units to pixels for a screen of that size (1 for an empty screen or reference).</summary>
    public float GetScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float byWidth = screenWidth / referenceResolution.X;
        float byHeight = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Shrink => MathF.Max(byWidth, byHeight),
            ScreenMatchMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
            _ => MathF.Min(byWidth, byHeight),
        };
    }
}
