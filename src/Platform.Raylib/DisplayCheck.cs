using System.Runtime.InteropServices;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Finds out whether a window can open, without touching the native library: its window layer
/// talks X11 only, and opening a window with no reachable X server crashes the whole process.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>What the App prints when no window can open.</summary>
    public const string NoDisplayMessage = "No display: run with --headless, or under a virtual screen (xvfb-run -a ...)";

    /// <summary>
    /// True when an X display is reachable: DISPLAY is set (a Wayland desktop provides one through
    /// XWayland) and a connection to it succeeds. Otherwise false with the reason in <paramref name="problem"/>.
    /// Non-Linux desktops always answer true: their window layer fails without crashing.
    /// </summary>
    public static bool TryFindDisplay(out string problem)
        => TryFindDisplay(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out problem);

    /// <summary>As <see cref="TryFindDisplay(out string)"/> for the given values of DISPLAY and WAYLAND_DISPLAY.</summary>
    public static bool TryFindDisplay(string? display, string? waylandDisplay, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(waylandDisplay)
                ? "DISPLAY is not set"
                : "DISPLAY is not set (a Wayland session needs XWayland)";
            return false;
        }
        try
        {
            // Pass the name explicitly: the managed environment can differ from the native one.
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                problem = $"cannot connect to the X display '{display}'";
                return false;
            }
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return SocketExists(display, out problem);
        }
    }

    /// <summary>Without libX11 the best check left is the local server's socket.</summary>
    private static bool SocketExists(string display, out string problem)
    {
        problem = "";
        int colon = display.LastIndexOf(':');
        var number = colon < 0 ? "" : display[(colon + 1)..].Split('.')[0];
        if (colon > 0 || number.Length == 0) return true; // a remote display: let the window layer try
        if (File.Exists($"/tmp/.X11-unix/X{number}") || Directory.Exists($"/tmp/.X11-unix/X{number}")) return true;
        problem = $"no X server socket for display '{display}'";
        return false;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
