/*
 * Checks that the version the platform reports matches Directory.Build.props and that the log
 * header has its expected shape. The version test reads the props file from disk, so it must run
 * from a folder below the repository root.
 */
using System.Text.RegularExpressions;

namespace Ragdrag.Platform.Tests.Hosting;

/// <summary>The version and the first line of log.txt: what a player's log says about the build that wrote it.</summary>
public sealed class BuildInfoTests
{
    [Fact]
    public void The_version_is_the_one_of_the_build_files()
    {
        var props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        var version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, BuildInfo.Version);
        Assert.Equal("Ragdrag " + version, BuildInfo.NameAndVersion);
    }

    [Theory]
    [InlineData(true, "development build")]
    [InlineData(false, "player build")]
    public void The_log_header_names_the_version_the_time_in_UTC_the_system_and_the_build_kind(bool isDevelopmentBuild, string kind)
    {
        var header = BuildInfo.LogHeader(isDevelopmentBuild, new DateTime(2027, 1, 3, 7, 40, 12, DateTimeKind.Utc));

        Assert.StartsWith($"Ragdrag {BuildInfo.Version}, 2027-01-03 07:40:12 UTC, ", header);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, header);
        // Architecture, configuration and the native mark vary with the machine and build running
        // the test, so the pattern accepts each known form.
        Assert.Matches($@" (x64|arm64|x86|arm), {kind} \((Debug|Release)(, native)?\)$", header);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder and stops at the nearest folder that holds the
        // props file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Directory.Build.props above " + AppContext.BaseDirectory);
    }
}
