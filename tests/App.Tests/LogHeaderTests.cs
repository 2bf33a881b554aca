using Ragdrag.Platform;

namespace Ragdrag.App.Tests;

/// <summary>Every log.txt starts with the line that says which build wrote it, also when the start fails before the engine exists.</summary>
public sealed class LogHeaderTests
{
    public static TheoryData<string[], bool, int> Starts => new()
    {
        // arguments, with a display, exit code
        { ["--headless", "--frames", "2", "--dev"], true, AppMain.Success },
        { ["--frames", "2", "--dev"], false, AppMain.BadCommandLine },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_first_line_of_log_txt_names_the_version_the_system_and_the_build_kind(string[] args, bool hasDisplay, int exitCode)
    {
        using var app = new AppProcess();
        var environment = hasDisplay ? null : new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

        var (code, _, error) = app.Run([.. args, "--data-dir", app.DataDirectory], environment: environment);

        Assert.True(code == exitCode, $"exit {code}: {error}");
        var first = File.ReadLines(Path.Combine(app.DataDirectory, "log.txt")).First();
        Assert.StartsWith($"Ragdrag {BuildInfo.Version}, ", first);
        Assert.Matches(@" UTC, .+, development build \((Debug|Release)(, native)?\)$", first);
    }
}
