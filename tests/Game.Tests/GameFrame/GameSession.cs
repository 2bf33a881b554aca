using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>
/// The real main scene booted in a headless host with a temporary data directory, development
/// keys on, the log captured. Frames are driven through the host and its scripted input.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <param name="playerRun">Boot as a player's run (the App's by-hand run): the title first, the end-of-cycle greeting.</param>
    public GameSession(bool developmentBuild = true, string? savedText = null, string? dataDirectory = null, string? contentRoot = null, bool playerRun = false)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "ragdrag-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        if (savedText is not null) WriteSave(savedText);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory, IsDevelopmentBuild = developmentBuild, LogToConsole = false, ContentRoot = contentRoot });
        Host.Engine.Log.Captured = Log;
        if (playerRun) Host.Engine.SetService(new PlayerRun());
        ResourceStore.Current.LoadScene("Scenes/Game");
    }

    public HeadlessHost Host { get; }
    public string DataDirectory { get; }
    public List<LogLine> Log { get; } = new();

    public string SaveFile => Path.Combine(DataDirectory, "GitIgnore", "SaveData", "user_data.txt");

    /// <summary>The save file's bytes as text, or null when there is none.</summary>
    public string? SavedText => File.Exists(SaveFile) ? File.ReadAllText(SaveFile) : null;

    public void WriteSave(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, text);
    }

    public Scene Scene => Host.Engine.Scene;

    /// <summary>Presses <paramref name="key"/> for the next frame, runs it and lets the key go.</summary>
    public void PressKey(Key key)
    {
        Host.Input.KeyDown(key);
        Host.RunFrame();
        Host.Input.KeyUp(key);
    }

    /// <summary>The "[GameManager.CoStartLevel] Level:{n}" numbers logged so far, in order.</summary>
    public List<int> LevelStarts()
    {
        const string prefix = "[GameManager.CoStartLevel] Level:";
        var starts = new List<int>();
        foreach (var line in Log)
            if (line.Text.StartsWith(prefix, StringComparison.Ordinal)) starts.Add(int.Parse(line.Text[prefix.Length..]));
        return starts;
    }

    /// <summary>Error lines, less the ad start-up's own "no key" line: a test build has no SDK key by design.</summary>
    public List<LogLine> Errors() => Log.FindAll(l => l.Level == LogLevel.Error && l.Text != NoSdkKeyLine);

    private const string NoSdkKeyLine = "No VantraSDK Key. Iniialization Skipped.";

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }
}
