namespace Ragdrag.Platform.Audio;

/// <summary>
/// What plays the sounds: a device backend, or <see cref="SilentAudioBackend"/> when there is none.
/// <see cref="AudioService"/> is its only caller, on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Loads sound <paramref name="sound"/> (a resource path) from <paramref name="fullPath"/>; returns its handle, or −1 with a reason.</summary>
    int Load(string sound, string fullPath, out string? problem);

    /// <summary>Starts sound <paramref name="handle"/> once at <paramref name="volume"/> (0 to 1, master volume applied) and <paramref name="pitch"/> (1 = as recorded).</summary>
    void Play(int handle, float volume, float pitch);

    /// <summary>Holds every sound that is playing (true) or lets the held ones go on (false).</summary>
    void SetPaused(bool paused) { }
}
