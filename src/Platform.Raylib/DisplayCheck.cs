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
        if (!TryConnect(display, waylandDisplay, out var connection, out problem)) return false;
        Disconnect(connection);
        return true;
    }

    /// <summary>
    /// Connects to the display as <see cref="TryFindDisplay(string?, string?, out string)"/> checks it
    /// and keeps the connection (zero when there is nothing to close) for <see cref="Disconnect"/>.
    /// An X server resets when its last client leaves and refuses connections meanwhile, so a window
    /// opened right after a check holds the check's connection until the window has its own.
    /// </summary>
    internal static bool TryConnect(string? display, string? waylandDisplay, out IntPtr connection, out string problem)
    {
        problem = "";
        connection = IntPtr.Zero;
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
            for (int attempt = 1; ; attempt++)
            {
                // Pass the name explicitly: the managed environment can differ from the native one.
                connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero) return true;
                // A local server that is resetting refuses for a few tens of milliseconds.
                if (attempt == ResetAttempts || !LocalSocketExists(display)) break;
                Thread.Sleep(ResetRetryMilliseconds);
            }
            problem = $"cannot connect to the X display '{display}'";
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return SocketExists(display, out problem);
        }
    }

    /// <summary>Closes a connection from <see cref="TryConnect"/>; zero is ignored.</summary>
    internal static void Disconnect(IntPtr connection)
    {
        if (connection != IntPtr.Zero) XCloseDisplay(connection);
    }

    private const int ResetAttempts = 20;
    private const int ResetRetryMilliseconds = 50;

    /// <summary>The socket of a local display (":3", ":3.0"); false for remote or malformed names.</summary>
    private static bool LocalSocketExists(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon != 0) return false;
        var number = display[1..].Split('.')[0];
        return number.Length > 0 && (File.Exists($"/tmp/.X11-unix/X{number}") || Directory.Exists($"/tmp/.X11-unix/X{number}"));
    }

    /// <summary>Without libX11 the best check left is the local server's socket.</summary>
    private static bool SocketExists(string display, out string problem)
    {
        problem = "";
        if (display.LastIndexOf(':') != 0 || display.Length == 1) return true; // remote or malformed: let the window layer try
        if (LocalSocketExists(display)) return true;
        problem = $"no X server socket for display '{display}'";
        return false;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
