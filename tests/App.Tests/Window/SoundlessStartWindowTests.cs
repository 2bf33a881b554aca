/*
 * Runs the app for five frames in a process of its own, with an environment that leaves it no
 * audio device, and then compares what it told the player with what it logged. The console,
 * standard output and error together, may mention sound on a single line. The native libraries'
 * own lines belong in log.txt, each different from the others.
 */
using System.Text.RegularExpressions;
using Ragdrag.Platform;
using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>A window on a machine without a sound card, as the player's console shows it.</summary>
[Collection(AppWindowCollection.Name)]
public sealed partial class SoundlessStartWindowTests(AppWindowSession session)
{
    [WindowFact]
    public void The_console_says_once_that_sound_is_off_and_the_native_complaints_go_to_log_txt_once_each()
    {
        using var app = new AppProcess();
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = session.Display ?? throw new InvalidOperationException("The window session has no display."),
            // No sound server, and a sound card that does not exist: no audio device, whatever the machine has.
            ["PULSE_SERVER"] = "unix:" + Path.Combine(app.Folder, "no-sound-server"),
            ["ALSA_CARD"] = "RagdragNoCard",
        };

        var (code, output, error) = app.Run(["--frames", "5", "--data-dir", app.DataDirectory], environment: environment);

        Assert.True(code == AppMain.Success, $"exit {code}: {error}");
        var console = (output + error).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single fails on no match as well as on two, so a native line that leaks to the console
        // next to the app's own breaks the test.
        var aboutSound = Assert.Single(console, l => AboutSound().IsMatch(l));
        Assert.StartsWith("[AudioService] No audio device", aboutSound);
        var log = File.ReadAllLines(Path.Combine(app.DataDirectory, "log.txt"));
        Assert.StartsWith(BuildInfo.NameAndVersion + ", ", log[0]);
        Assert.Contains("[raylib] AUDIO: Failed to initialize playback device", log);
        var native = log.Where(l => l.StartsWith("[raylib] ", StringComparison.Ordinal) || l.StartsWith("[ALSA] ", StringComparison.Ordinal)).ToList();
        // The counts agree only if no line repeats: five lines with one pair alike would give 4
        // against 5.
        Assert.Equal(native.Distinct().Count(), native.Count);
    }

    [GeneratedRegex("audio|sound|alsa|pcm|playback", RegexOptions.IgnoreCase)]
    private static partial Regex AboutSound();
}
