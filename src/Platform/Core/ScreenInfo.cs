namespace Ragdrag.Platform;

/// <summary>Size of the drawable area in pixels; the window backend updates it on resize.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; set; }

    /// <summary>True while the window is in full-screen mode.</summary>
    public bool IsFullscreen { get; set; }
}
