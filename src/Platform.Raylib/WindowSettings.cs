namespace Ragdrag.Platform.Raylib;

/// <summary>How <see cref="RaylibWindow"/> opens the window.</summary>
public sealed class WindowSettings
{
    public string Title { get; set; } = "Ragdrag";

    /// <summary>The window's icon as PNG bytes (the desktop shows it in the title bar and task list), or null for the system's default.</summary>
    public byte[]? IconPng { get; set; }

    /// <summary>Client area in pixels; portrait 540x960 by default.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>The user can resize the window (the screen size follows).</summary>
    public bool IsResizable { get; set; } = true;

    /// <summary>An unmapped window: draws and reads back normally, never shows (tests).</summary>
    public bool IsHidden { get; set; }

    /// <summary>
    /// Asks for a 4x multisampled window surface. Off by default: the game draws its 3D image into a
    /// capture target without samples and copies that to the window, so the samples would only
    /// smooth the copy and the UI while every frame paid for them (1.4 ms a frame at 540x960 under
    /// the software renderer). Worth turning on only for scenes that draw straight to the window.
    /// </summary>
    public bool Multisampling { get; set; }

    /// <summary>Smallest size the user can drag the window to.</summary>
    public int MinWidth { get; set; } = 180;
    public int MinHeight { get; set; } = 320;
}
