using Ragdrag.Platform;
using Ragdrag.Platform.Raylib;

namespace Ragdrag.App;

/// <summary>
/// The window's size, place and full screen, kept in the settings file (FeelSettings) when the
/// window closes and brought back at the next start. A size given with --size wins and is not
/// kept; a place off every monitor connected now falls back to the centre.
/// </summary>
internal static class WindowMemory
{
    /// <summary>The settings the window opens with: the given size, or the remembered one (the settings file keeps it within the --size limits).</summary>
    public static WindowSettings OpenSettings(AppOptions options, FeelSettings saved) => options.HasSize
        ? new WindowSettings { Width = options.Width, Height = options.Height }
        : new WindowSettings { Width = saved.windowWidth, Height = saved.windowHeight };

    /// <summary>Puts the open window where it was and back into full screen when it closed so.</summary>
    public static void Restore(RaylibWindow window, AppOptions options, FeelSettings saved)
    {
        if (options.HasSize) return;
        if (saved.windowX is int x && saved.windowY is int y && !window.MoveTo(x, y))
            Log.Info($"[WindowMemory] the window's last place ({x}, {y}) is off every monitor: centred");
        if (saved.fullScreen) window.SetFullscreen(true);
    }

    /// <summary>Writes the window's state into the settings file (a run with --size keeps nothing).</summary>
    public static void Remember(RaylibWindow window, AppOptions options)
    {
        if (options.HasSize) return;
        var settings = FeelSettings.Load();
        settings.fullScreen = window.IsFullscreen;
        // In full screen the window's own size and place are the monitor's, and minimised it has none:
        // the windowed ones stay as they were.
        if (!settings.fullScreen && !window.IsMinimized)
        {
            settings.windowWidth = window.Width;
            settings.windowHeight = window.Height;
            (settings.windowX, settings.windowY) = window.Position;
        }
        settings.Save();
    }
}
