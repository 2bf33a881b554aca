namespace Ragdrag.Platform.Raylib;

/// <summary>How <see cref="RaylibWindow"/> opens the window.</summary>
public sealed class WindowSettings
{
    public string Title { get; set; } = "Ragdrag";

    /// <summary>Client area in pixels; portrait 540x960 by default.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>The user can resize the window (the screen size follows).</summary>
    public bool IsResizable { get; set; } = true;

    /// <summary>An unmapped window: draws and reads back normally, never shows (tests).</summary>
    public bool IsHidden { get; set; }

    /// <summary>
    /// Asks for 4x multisampled edges: nearly free on a graphics card, so on by default. A driver
    /// without multisampled surfaces (the software renderer under a virtual screen) ignores it, and
    /// frames cost the same either way there.
    /// </summary>
    public bool Multisampling { get; set; } = true;

    /// <summary>Smallest size the user can drag the window to.</summary>
    public int MinWidth { get; set; } = 180;
    public int MinHeight { get; set; } = 320;
}
