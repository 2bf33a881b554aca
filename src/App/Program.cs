using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Ragdrag.App;

internal static partial class Program
{
    private const int AttachParentProcess = -1;

    private static int Main(string[] args)
    {
        // The Windows build is a windowed program without a console of its own; started from a console,
        // it writes there (--version, --help, errors). Started from the desktop there is none, and the log is in log.txt.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        return AppMain.Run(args, Console.Out, Console.Error);
    }

    [LibraryImport("kernel32.dll")]
    [SupportedOSPlatform("windows")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
