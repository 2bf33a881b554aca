using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>
/// The game's frame in the App's real window: the title, the pause, the settings file and the window
/// that remembers its size, place and full screen. Scripts count frames from the start of the run.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class FrameWindowTests(AppWindowSession session)
{
    private const string SaveFile = "GitIgnore/SaveData/user_data.txt";
    private const string SettingsFile = "GitIgnore/SaveData/settings_data.txt";

    // Frames enough for the clear screen's two seconds at the window's 60 frames a second.
    private const int ClearFrames = 200;

    /// <summary>
    /// The title holds the level until it is tapped (or Enter is pressed); then the debug key clears the
    /// level and the save moves on. Left on the title, the level never gets the key.
    /// </summary>
    [WindowTheory]
    [InlineData("tap", "3 press 270 560\n4 release 270 560\n", "{\"level\":2}\n")]
    [InlineData("enter", "3 key Enter\n", "{\"level\":2}\n")]
    [InlineData("none", "", null)]
    public void TheTitleStartsPlayAtATapOrEnterAndHoldsTheLevelUntilThen(string name, string start, string? saved)
    {
        var script = session.WriteFile($"title-{name}.txt", start + "10 key Up\n");
        var run = "title-" + name;
        var (code, error, _) = session.Run(run, "--title", "--dev", "--frames", $"{ClearFrames}", "--input", script);
        Assert.True(code == AppMain.Success, error);
        var file = session.DataFile(run, SaveFile);
        Assert.Equal(saved, File.Exists(file) ? File.ReadAllText(file) : null);
    }

    /// <summary>
    /// Esc pauses: a frame long after it is the same picture as one just after it (but for a stray
    /// pixel of the software renderer's rounding); a game left running moves on (the first level's
    /// hand hint at least).
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhilePausedNothingOnScreenMoves(bool pause)
    {
        var script = session.WriteFile($"pause-{pause}.txt", pause ? "10 key Escape\n" : "# nothing\n");
        var early = session.Run($"pause-{pause}-early", "--frames", "20", "--input", script).Shot;
        var late = session.Run($"pause-{pause}-late", "--frames", "80", "--input", script).Shot;
        int differing = 0;
        // Below the frame-rate counter of a development build.
        for (int y = 40; y < early.Height; y++)
            for (int x = 0; x < early.Width; x++)
                if (!early[x, y].IsNear(late[x, y].R, late[x, y].G, late[x, y].B, 2)) differing++;
        if (pause) Assert.True(differing <= 10, $"{differing} pixels changed while paused");
        else Assert.True(differing > 1000, $"only {differing} pixels changed in a running game");
    }

    /// <summary>Keyboard alone in the window: Esc, down to Settings, Enter, down to Sound, Enter; the settings file has it, the save file is not touched.</summary>
    [WindowFact]
    public void ASettingChangedFromTheKeyboardIsWrittenToTheSettingsFile()
    {
        var script = session.WriteFile("settings.txt", "5 key Escape\n7 key Down\n8 key Down\n9 key Down\n10 key Enter\n12 key Down\n13 key Enter\n");
        var (code, error, _) = session.Run("settings", "--frames", "20", "--input", script);
        Assert.True(code == AppMain.Success, error);
        Assert.Contains("\"muted\":true", File.ReadAllText(session.DataFile("settings", SettingsFile)), StringComparison.Ordinal);
        Assert.False(File.Exists(session.DataFile("settings", SaveFile)));
    }

    /// <summary>What the settings file held from the last run, the window size the next run opens at, and the place it ends up at.</summary>
    [WindowTheory]
    [InlineData("kept", 600, 800, 10, 20, 10, 20)]
    [InlineData("lost", 600, 800, -50000, -50000, null, null)]
    public void TheWindowComesBackAtItsSizeAndPlaceOrCentredWhenThePlaceIsGone(string name, int width, int height, int x, int y, int? keptX, int? keptY)
    {
        var run = "window-" + name;
        var file = session.DataFile(run, SettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $"{{\"windowWidth\":{width},\"windowHeight\":{height},\"windowX\":{x},\"windowY\":{y}}}\n");
        var (code, error, shot) = session.Run(run, "--frames", "3", "--scene", "demo");
        Assert.True(code == AppMain.Success, error);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var after = File.ReadAllText(file);
        Assert.Contains($"\"windowWidth\":{width},\"windowHeight\":{height}", after, StringComparison.Ordinal);
        if (keptX is int kx) Assert.Contains($"\"windowX\":{kx},\"windowY\":{keptY}", after, StringComparison.Ordinal);
        else
        {
            Assert.DoesNotContain("-50000", after, StringComparison.Ordinal);
            Assert.Contains("off every monitor: centred", File.ReadAllText(session.DataFile(run, "log.txt")), StringComparison.Ordinal);
        }
    }

    [WindowFact]
    public void FullScreenComesBackAndTheWindowedSizeIsKeptForLater()
    {
        const string run = "window-full";
        var file = session.DataFile(run, SettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"fullScreen\":true,\"windowWidth\":600,\"windowHeight\":800}\n");
        var (code, error, shot) = session.Run(run, "--frames", "3", "--scene", "demo");
        Assert.True(code == AppMain.Success, error);
        Assert.True(shot.Width > 600 || shot.Height > 800, $"a full-screen frame of {shot.Width}x{shot.Height}");
        var after = File.ReadAllText(file);
        Assert.Contains("\"fullScreen\":true,\"windowWidth\":600,\"windowHeight\":800", after, StringComparison.Ordinal);
    }

    [WindowFact]
    public void ASizeGivenOnTheCommandLineWinsAndIsNotRemembered()
    {
        const string run = "window-size";
        var file = session.DataFile(run, SettingsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"windowWidth\":600,\"windowHeight\":800}\n");
        var (code, error, shot) = session.Run(run, "--frames", "3", "--scene", "demo", "--size", "540x960");
        Assert.True(code == AppMain.Success, error);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Equal("{\"windowWidth\":600,\"windowHeight\":800}\n", File.ReadAllText(file));
    }
}
