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

    /// <summary>True while the window has the keyboard focus (always in a headless run).</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Full screen on or off as the game asks for it; the window carries it out at its next frame and clears it.</summary>
    public bool? RequestedFullscreen { get; set; }

    /// <summary>Set by the game to close the window after this frame (a headless run goes on to its frame count).</summary>
    public bool IsQuitRequested { get; set; }
}
