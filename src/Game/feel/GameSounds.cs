/// <summary>The game's sound effects by resource path, and the one place that plays them.</summary>
public static class GameSounds
{
    public const string Grab = "Sounds/Grab";
    public const string Release = "Sounds/Release";
    public const string Impact = "Sounds/Impact";
    public const string Crack = "Sounds/Crack";
    public const string Splat = "Sounds/Splat";
    public const string Clear = "Sounds/Clear";
    public const string Fail = "Sounds/Fail";
    public const string Click = "Sounds/Click";
    public const string Star = "Sounds/Star";

    /// <summary>Every sound of the game.</summary>
    public static readonly IReadOnlyList<string> All = [Grab, Release, Impact, Crack, Splat, Clear, Fail, Click, Star];

    /// <summary>Loads every sound before play, so a first grab or hit reads no file in its frame.</summary>
    public static void PreloadAll()
    {
        var audio = AudioService.Of(Engine.Current);
        foreach (var sound in All) audio.Preload(sound);
    }

    /// <summary>Starts <paramref name="sound"/> on the engine's audio service (see <see cref="AudioService.Play"/>).</summary>
    public static bool Play(string sound, float volume = 1f, float pitch = 1f, float minInterval = 0.05f)
        => AudioService.Of(Engine.Current).Play(sound, volume, pitch, minInterval);
}
