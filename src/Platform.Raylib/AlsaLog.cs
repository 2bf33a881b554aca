using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// On Linux the native library's sound backend opens the system's ALSA library, which prints each of
/// its complaints straight to standard error: 35 lines on a machine without a sound card. Its error
/// handler is replaced by one that passes the complaint to <see cref="NativeLog"/> (the message's
/// pattern, without its values: the values come as C varargs, which managed code cannot read).
/// </summary>
internal static class AlsaLog
{
    private static bool installed;

    /// <summary>Takes over ALSA's error output when the library is on this machine; call before the audio device is opened.</summary>
    public static unsafe void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The handle stays open: the sound backend opens the same library and so finds this handler set.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    // ALSA declares the handler with varargs after these five; on Linux the fixed ones arrive as for a plain call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string where = $"{Text(file)}:{line} {Text(function)}";
            NativeLog.Accept($"[ALSA] {where}: {Text(format)}");
        }
        catch (Exception e)
        {
            NativeLog.Accept($"[ALSA] a message could not be read ({e.GetType().Name})");
        }
    }

    private static unsafe string Text(sbyte* text) => text is null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
}
