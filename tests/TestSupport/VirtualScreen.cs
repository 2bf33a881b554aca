using System.Diagnostics;
using System.Runtime.InteropServices;
using Ragdrag.Platform.Raylib;

namespace Ragdrag.TestSupport;

/// <summary>
/// The X display the window tests draw on: the one the process already has, or an Xvfb server this
/// class starts (and stops on dispose). Xvfb picks the display number itself (-displayfd), so test
/// processes starting at the same moment never share or steal a server. The server quits when its
/// last client leaves (-terminate) and this class stays connected to it until disposed: the server
/// never resets under a test, and it goes with the test process however that ends, even killed.
/// </summary>
public sealed partial class VirtualScreen : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private readonly Lock gate = new();
    private Process? server;
    private IntPtr connection;

    private VirtualScreen(Process? server, string display, IntPtr connection)
    {
        this.server = server;
        this.connection = connection;
        Display = display;
        if (server is not null) AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    /// <summary>The display name, e.g. ":3".</summary>
    public string Display { get; }

    /// <summary>True when window tests can run here: a display is reachable, or Xvfb can start one.</summary>
    public static bool CanRun(out string reason)
    {
        reason = "";
        if (DisplayCheck.TryFindDisplay(out _)) return true;
        if (HasXvfb) return true;
        reason = "no display and no Xvfb on PATH (install the xvfb package, or run .ci/run)";
        return false;
    }

    /// <summary>
    /// Uses the reachable display, or starts Xvfb and points DISPLAY at it (managed and native environment).
    /// With <paramref name="preferOwnServer"/> Xvfb is started whenever it is on PATH, so a window that cannot
    /// be hidden stays off the desktop and no real mouse reaches it; the reachable display is the fallback.
    /// Throws <see cref="InvalidOperationException"/> as <see cref="Start"/> does.
    /// </summary>
    public static VirtualScreen Acquire(bool preferOwnServer = false)
    {
        bool useOwn = preferOwnServer && HasXvfb;
        if (!useOwn && DisplayCheck.TryFindDisplay(out _)) return new VirtualScreen(null, Environment.GetEnvironmentVariable("DISPLAY")!, IntPtr.Zero);
        var screen = Start();
        Environment.SetEnvironmentVariable("DISPLAY", screen.Display);
        // The window layer reads the native environment, which the managed setter leaves alone.
        if (setenv("DISPLAY", screen.Display, 1) != 0) throw new InvalidOperationException("setenv(DISPLAY) failed.");
        return screen;
    }

    /// <summary>
    /// Starts a new Xvfb server on a display number of its own choosing and returns once it accepts
    /// connections. With <paramref name="resetWhenIdle"/> the server is left to itself: it resets
    /// whenever its last client leaves (refusing connections meanwhile) and only dispose stops it.
    /// Throws <see cref="InvalidOperationException"/> (with the server's error output) when Xvfb is
    /// missing or does not come up.
    /// </summary>
    public static VirtualScreen Start(bool resetWhenIdle = false)
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Window tests need a display or Xvfb on PATH.");
        var errors = new System.Text.StringBuilder();
        var number = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Descriptor 1 is the redirected standard output: the server writes its number there when ready.
        var process = new Process
        {
            StartInfo = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp" + (resetWhenIdle ? "" : " -terminate"))
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            },
        };
        process.OutputDataReceived += (_, e) => number.TrySetResult(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        string? line = number.Task.Wait(StartTimeout) ? number.Task.Result : null;
        if (int.TryParse(line, out int n) && n >= 0)
        {
            var display = $":{n}";
            var held = resetWhenIdle ? IntPtr.Zero : XOpenDisplay(display);
            if (held != IntPtr.Zero || (resetWhenIdle && DisplayCheck.TryFindDisplay(display, null, out _)))
                return new VirtualScreen(process, display, held);
        }
        Stop(process);
        string output;
        lock (errors) output = errors.ToString().Trim();
        throw new InvalidOperationException($"Xvfb did not start (it reported '{line}'): {output}");
    }

    public void Dispose()
    {
        lock (gate)
        {
            // Disconnect first: closing a connection to a server that is gone makes Xlib end the process.
            if (connection != IntPtr.Zero) XCloseDisplay(connection);
            connection = IntPtr.Zero;
            if (server is null) return;
            Stop(server);
            server = null;
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            // SIGTERM lets the server remove its lock and socket; SIGKILL only if it hangs.
            if (!process.HasExited && kill(process.Id, SigTerm) == 0 && process.WaitForExit(5000)) return;
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        finally
        {
            process.Dispose();
        }
    }

    /// <summary>True when an Xvfb binary is on PATH.</summary>
    public static bool HasXvfb => FindXvfb() is not null;

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private const int SigTerm = 15;

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
