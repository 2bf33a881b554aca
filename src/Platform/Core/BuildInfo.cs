using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ragdrag.Platform;

/// <summary>
/// Which build of the game is running: the version (one for every assembly, set in Directory.Build.props)
/// and the line that heads every log.txt, so a log that a player sends says what wrote it.
/// </summary>
public static class BuildInfo
{
    /// <summary>The game's version, e.g. "1.0.0".</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"Ragdrag 1.0.0": what --version prints and development windows are titled.</summary>
    public static string NameAndVersion => "Ragdrag " + Version;

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    /// <summary>
    /// "Ragdrag 1.0.0, 2027-01-03 07:40:12 UTC, Debian GNU/Linux 12 (bookworm) (Linux 6.1.0-18-amd64) x64, player build (Release, native)":
    /// the version, the start time, the system and the build kind.
    /// </summary>
    public static string LogHeader(bool isDevelopmentBuild, DateTime utcNow)
    {
        // Compiled ahead of time, code cannot be compiled at run time: that tells the native build from the others.
        string code = RuntimeFeature.IsDynamicCodeCompiled ? "" : ", native";
        string kind = isDevelopmentBuild ? "development build" : "player build";
        return $"{NameAndVersion}, {utcNow:yyyy-MM-dd HH:mm:ss} UTC, {SystemName()} {RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}, {kind} ({Configuration}{code})";
    }

    /// <summary>The runtime's name of the system; on Linux (where that is the distribution) with the kernel's release.</summary>
    private static string SystemName()
    {
        if (!OperatingSystem.IsLinux()) return RuntimeInformation.OSDescription;
        try
        {
            return $"{RuntimeInformation.OSDescription} (Linux {File.ReadAllText("/proc/sys/kernel/osrelease").Trim()})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RuntimeInformation.OSDescription;
        }
    }
}
