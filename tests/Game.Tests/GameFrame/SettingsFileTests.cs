using Ragdrag.Platform.Audio;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The settings file read and written by the real game: key by key, in range, and never overwritten when it cannot be read.</summary>
public class SettingsFileTests
{
    private static string SettingsFile(GameSession game) => Path.Combine(game.DataDirectory, FeelSettings.FilePath);

    private static GameSession StartWith(string settings)
    {
        var game = new GameSession();
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile(game))!);
        File.WriteAllText(SettingsFile(game), settings);
        game.Host.RunFrames(2);
        return game;
    }

    private static List<string> Infos(GameSession game, string about)
        => game.Log.FindAll(l => l.Level == LogLevel.Info && l.Text.Contains(about, StringComparison.Ordinal)).ConvertAll(l => l.Text);

    /// <summary>Each case: the file; the settings the game plays with, with muted flipped, as the first M writes them (keys left out are at their defaults); the keys that earn a line.</summary>
    public static TheoryData<string, string, string[]> Files => new()
    {
        { "{\"volume\":0.5,\"muted\":false,\"hitFlash\":\"no\",\"slowMotion\":false}", "{\"volume\":0.5,\"muted\":true,\"cameraShake\":true,\"slowMotion\":false,\"hitFlash\":true}", ["hitFlash"] },
        { "{\"volume\":\"NaN\",\"muted\":false}", "{\"volume\":0.8,\"muted\":true,\"cameraShake\":true,\"slowMotion\":true,\"hitFlash\":true}", ["volume"] },
        { "{\"volume\":1e30}", "{\"volume\":1,\"muted\":true,\"cameraShake\":true,\"slowMotion\":true,\"hitFlash\":true}", ["volume"] },
        { "{\"volume\":-3,\"cameraShake\":0}", "{\"volume\":0,\"muted\":true,\"cameraShake\":true,\"slowMotion\":true,\"hitFlash\":true}", ["volume", "cameraShake"] },
        { "{\"volume\":1e400,\"muted\":true}", "{\"volume\":0.8,\"muted\":false,\"cameraShake\":true,\"slowMotion\":true,\"hitFlash\":true}", ["volume"] },
        { "{\"volume\":0.25,\"shadowQuality\":\"high\"}", "{\"volume\":0.25,\"muted\":true,\"cameraShake\":true,\"slowMotion\":true,\"hitFlash\":true}", [] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryGoodKeyIsKeptAndEachBadOneDefaultsWithOneLine(string file, string written, string[] badKeys)
    {
        using var game = StartWith(file);
        var expected = Ragdrag.Platform.Content.JsonRecord.Read<FeelSettings>(written);
        var audio = AudioService.Of(game.Host.Engine);
        Assert.Equal(expected.volume, audio.Volume);
        Assert.Equal(!expected.muted, audio.Muted);

        game.PressKey(Key.M);
        // Compared as a record, so settings added later (at their defaults) do not change the cases.
        Assert.Equal(Ragdrag.Platform.Content.JsonRecord.ToJsonLine(expected), File.ReadAllText(SettingsFile(game)));
        var lines = Infos(game, SettingsFile(game) + ": ");
        Assert.Equal(badKeys, lines.ConvertAll(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..].Split(':')[0]));
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverOverwrittenAndMStillMutesThisRun()
    {
        const string kept = "{\"volume\":0.3,\"muted\":false}\n";
        using var game = new GameSession();
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile(game))!);
        File.WriteAllText(SettingsFile(game), kept);
        using (new FileStream(SettingsFile(game), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            game.Host.RunFrames(2);

        game.PressKey(Key.M);
        game.PressKey(Key.M);
        game.PressKey(Key.M);

        Assert.True(AudioService.Of(game.Host.Engine).Muted);
        Assert.Equal(kept, File.ReadAllText(SettingsFile(game)));
        var errors = game.Errors();
        Assert.Equal(2, errors.Count);   // the read, then one line for every refused write
        Assert.All(errors, e => Assert.Contains(SettingsFile(game), e.Text));
    }
}
