/// <summary>
/// The player's sound and feedback settings, in a file of their own beside the save file (never in
/// it): one line of compact JSON, e.g. <c>{"volume":0.8,"muted":false,...}</c>. A missing or
/// unreadable file gives the defaults; keys the file lacks keep theirs.
/// </summary>
public class FeelSettings
{
    /// <summary>The settings file, relative to the data directory.</summary>
    public const string FilePath = "GitIgnore/SaveData/settings_data.txt";

    /// <summary>Master volume, 0 to 1.</summary>
    public float volume = 0.8f;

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
    public int windowWidth = 540;
    public int windowHeight = 960;

    /// <summary>The window's top-left corner on the desktop when it last closed; none centres it.</summary>
    public int? windowX;
    public int? windowY;

    /// <summary>The settings from their file, or the defaults (nothing is written then).</summary>
    public static FeelSettings Load() => SaveDataUtil.Load<FeelSettings>(FilePath) ?? new FeelSettings();

    /// <summary>Writes the settings to their file; a write error is logged, since losing a mute toggle must not stop the game.</summary>
    public void Save()
    {
        try
        {
            SaveDataUtil.Save(FilePath, this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[FeelSettings.Save] {e.Message}");
        }
    }
}
