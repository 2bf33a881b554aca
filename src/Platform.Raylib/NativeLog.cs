using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// The native library's own messages (its warnings and errors: a missing audio device, a shader that
/// does not compile) go to the game's log file instead of the console: each distinct line once, as
/// information, marked "[raylib]" (or "[ALSA]", <see cref="AlsaLog"/>). Lines that come before a log is attached (the window opens before
/// the engine) wait and are written when it is. The library may call from its audio thread, hence the lock.
/// </summary>
public static class NativeLog
{
    private static readonly Lock gate = new();
    private static readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private static readonly List<string> waiting = new();
    private static Logger? target;
    private static bool installed;

    /// <summary>Takes over the native library's log; call before its first call that can log (opening the window).</summary>
    public static unsafe void Install()
    {
        lock (gate)
        {
            if (installed) return;
            installed = true;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnNativeMessage);
    }

    /// <summary>Writes the waiting lines and every later one into <paramref name="log"/>'s file (the window host of each engine does this).</summary>
    public static void AttachTo(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        lock (gate)
        {
            target = log;
            foreach (var line in waiting) log.WriteFileOnly(LogLevel.Info, line);
            waiting.Clear();
        }
    }

    /// <summary>Stops writing into the attached log (its window is closing); later lines wait for the next one.</summary>
    public static void Detach()
    {
        lock (gate) target = null;
    }

    /// <summary>Takes one line ("[raylib] …"): written, or kept until a log is attached, when it was not seen before.</summary>
    internal static void Accept(string line)
    {
        line = line.TrimEnd();
        lock (gate)
        {
            if (!seen.Add(line)) return;
            if (target is null) waiting.Add(line);
            else target.WriteFileOnly(LogLevel.Info, line);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnNativeMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            Accept("[raylib] " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception e)
        {
            // Nothing may leave a callback the native code made: the line is lost, said once in its place.
            Accept($"[raylib] a message could not be read ({e.GetType().Name})");
        }
    }
}
