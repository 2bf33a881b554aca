using System.Diagnostics;
using System.Runtime.InteropServices;
using Ragdrag.Platform.Raylib;

namespace Ragdrag.Platform.Raylib.Tests;

/// <summary>
/// The X display the window tests draw on: the one the process already has, or an Xvfb server this
/// class starts on a free display number (and stops on dispose).
/// </summary>
internal sealed partial class VirtualScreen : IDisposable
{
    private const int FirstDisplayNumber = 90;
    private const int LastDisplayNumber = 250;
    private Process? server;

    private VirtualScreen(Process? server)
    {
        this.server = server;
        // The test host may exit without disposing fixtures; the server must not outlive it.
        if (server is not null) AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    /// <summary>True when window tests can run here: a display is reachable, or Xvfb can start one.</summary>
    public static bool CanRun(out string reason)
    {
        reason = "";
        if (DisplayCheck.TryFindDisplay(out _)) return true;
        if (FindXvfb() is not null) return true;
        reason = "no display and no Xvfb on PATH (install the xvfb package, or run .ci/run)";
        return false;
    }

    /// <summary>Uses the reachable display, or starts Xvfb and points DISPLAY at it (managed and native environment).</summary>
    public static VirtualScreen Acquire()
    {
        if (DisplayCheck.TryFindDisplay(out _)) return new VirtualScreen(null);
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Window tests need a display or Xvfb on PATH.");
        for (int n = FirstDisplayNumber; n <= LastDisplayNumber; n++)
        {
            if (IsHeldByLiveServer(n)) continue;
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (WaitForSocket(process, n))
            {
                var display = $":{n}";
                Environment.SetEnvironmentVariable("DISPLAY", display);
                // The window layer reads the native environment, which the managed setter leaves alone.
                if (setenv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("setenv(DISPLAY) failed.");
                return new VirtualScreen(process);
            }
            Stop(process); // lost the race for this number, or it failed: try the next one
        }
        throw new InvalidOperationException("Xvfb did not start on any display number.");
    }

    public void Dispose()
    {
        if (server is null) return;
        Stop(server);
        server = null;
    }

    /// <summary>A live server holds a lock file with its pid; Xvfb itself clears stale locks and sockets.</summary>
    private static bool IsHeldByLiveServer(int n)
    {
        try
        {
            var text = File.ReadAllText($"/tmp/.X{n}-lock").Trim();
            return !int.TryParse(text, out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool WaitForSocket(Process process, int n)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (process.HasExited) return false;
            if (File.Exists($"/tmp/.X11-unix/X{n}") && DisplayCheck.TryFindDisplay($":{n}", null, out _)) return true;
            Thread.Sleep(50);
        }
        return false;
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

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
