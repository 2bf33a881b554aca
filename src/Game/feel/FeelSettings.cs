using Ragdrag.Platform.Content;

/// <summary>
/// The player's settings, in a file of their own beside the save file (never in it): one line of
/// compact JSON, e.g. <c>{"volume":0.8,"muted":false,...}</c>. The file is read key by key: a missing
/// or bad key keeps its default (a bad one with an information line), a number outside its
/// <see cref="ValueRangeAttribute"/> is clamped into it. A new setting needs only its field (and, for a
/// number, its range). A file that exists but cannot be read is never overwritten.
/// </summary>
public class FeelSettings
{
    /// <summary>The settings file, relative to the data directory.</summary>
    public const string FilePath = "GitIgnore/SaveData/settings_data.txt";

    /// <summary>Master volume, 0 to 1.</summary>
    [ValueRange(0, 1)] public float volume = 0.8f;

    /// <summary>No sound at all; the M key toggles it.</summary>
    public bool muted;

    /// <summary>Shake the camera when a joint breaks.</summary>
    public bool cameraShake = true;

    /// <summary>Slow the game down for a moment when the player's last ragdoll dies.</summary>
    public bool slowMotion = true;

    /// <summary>Flash the part that broke off.</summary>
    public bool hitFlash = true;

    /// <summary>Freeze the game for an instant when a joint breaks under a hard hit.</summary>
    public bool hitStop = true;

    /// <summary>The window covers the screen (restored at the next start).</summary>
    public bool fullScreen;

    /// <summary>The window's client size in pixels when it last closed (restored at the next start).</summary>
    [ValueRange(WindowMinSide, WindowMaxSide)] public int windowWidth = 540;
    [ValueRange(WindowMinSide, WindowMaxSide)] public int windowHeight = 960;

    /// <summary>The smallest and largest window side in pixels that the file may hold.</summary>
    public const int WindowMinSide = 64, WindowMaxSide = 16384;

    /// <summary>The window's top-left corner on the desktop when it last closed; none centres it.</summary>
    public int? windowX;
    public int? windowY;

    // The file exists but could not be read: writing would replace settings that are still on disk.
    private bool _fileUnreadable;

    // Each reason a write failed for is logged once.
    private readonly HashSet<string> _saveFailures = new();

    /// <summary>The settings from their file, each key that does not read at its default (nothing is written here).</summary>
    public static FeelSettings Load()
    {
        var settings = new FeelSettings();
        settings._fileUnreadable = SaveDataUtil.TryLoadEachField(FilePath, settings) == SaveFileState.Unreadable;
        return settings;
    }

    /// <summary>
    /// Writes the settings to their file, unless it exists but could not be read (the change then lasts
    /// for this run). A write error is logged once per reason, since losing a mute toggle must not stop the game.
    /// </summary>
    public void Save()
    {
        if (_fileUnreadable)
        {
            LogOnce($"[FeelSettings.Save] {SaveDataUtil.FullPath(FilePath)} exists but cannot be read, so it is not overwritten; settings changes last for this run only");
            return;
        }
        try
        {
            SaveDataUtil.Save(FilePath, this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogOnce($"[FeelSettings.Save] cannot save the settings to {SaveDataUtil.FullPath(FilePath)}: {e.Message}");
        }
    }

    private void LogOnce(string line)
    {
        if (_saveFailures.Add(line)) Log.Error(line);
    }
}
