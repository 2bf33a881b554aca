/*
 * Builds the real game project with one extra source file and checks that the compiler accepts it,
 * or rejects it for the expected reason. Probes supplies the source text; BuildGameWith writes it
 * to a temporary folder, adds it through an MSBuild targets file and runs dotnet build as a child
 * process. That build neither restores packages nor builds referenced projects, so both must have
 * been done beforehand.
 */
using System.Diagnostics;
using System.Reflection;
using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Layering;

/// <summary>The game project compiles against the platform alone: a game file that names the physics or graphics library does not build.</summary>
public sealed class GameLayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so builds do not share a folder and Dispose
    /// deletes just its own.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("ragdrag-layers-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// The last value is the name the compiler must report as missing, or null when the build must
    /// succeed.
    /// </summary>
    public static TheoryData<string, string, string?> Probes => new()
    {
        { "the physics library", "static class Probe { static object Make() => new Jitter2.World(); }", "'Jitter2'" },
        { "the graphics library", "static class Probe { static double Now() => Raylib_cs.Raylib.GetTime(); }", "'Raylib_cs'" },
        // The probe itself builds when it names only the platform, so the failures above are the layers'.
        { "the platform", "static class Probe { static object Make() => new Ragdrag.Platform.Scene.SceneObject(); }", null },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void AGameFileBuildsOnlyWhenItNamesThePlatformAlone(string names, string code, string? missing)
    {
        var (exitCode, output) = BuildGameWith(code);

        if (missing is null)
        {
            Assert.True(exitCode == 0, $"a game file naming {names} did not build:\n{output}");
            return;
        }
        Assert.True(exitCode != 0, $"a game file naming {names} built");
        // A non-zero exit code could also come from a missing restore, so a single output line
        // must hold the probe's position, a C# error code and the name.
        Assert.Contains(output.Split('\n'), line => line.Contains("Probe.cs(") && line.Contains("error CS") && line.Contains(missing));
    }

    /// <summary>Compiles the game project with one more file, into this test's own folder (the tree's outputs stay as they are).</summary>
    private (int ExitCode, string Output) BuildGameWith(string code)
    {
        var probe = Path.Combine(work, "Probe.cs");
        File.WriteAllText(probe, code);
        var targets = Path.Combine(work, "probe.targets");
        File.WriteAllText(targets, $"""
            <Project>
              <PropertyGroup Condition="'$(MSBuildProjectName)' == 'Game'">
                <IntermediateOutputPath>{work}/obj/</IntermediateOutputPath>
                <OutDir>{work}/bin/</OutDir>
              </PropertyGroup>
              <ItemGroup Condition="'$(MSBuildProjectName)' == 'Game'"><Compile Include="{probe}" /></ItemGroup>
            </Project>
            """);
        var project = Path.Combine(Path.GetDirectoryName(ResourceStore.FindContentRoot())!, "src", "Game", "Game.csproj");
        // With dependencies skipped, the build uses the referenced projects' existing outputs, so
        // it asks for the configuration these tests were built in.
        var configuration = typeof(GameLayerTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "build", project, "--no-restore", "--no-dependencies", "-nologo", "-c", configuration, $"-p:CustomBeforeMicrosoftCommonTargets={targets}" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Stderr is drained in the background while stdout is read. Reading them in turn could
        // hang once the child fills the other pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd() + stderr.Result;
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}
