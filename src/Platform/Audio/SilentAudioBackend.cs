namespace Ragdrag.Platform.Audio;

/// <summary>
/// Plays nothing and remembers the last <see cref="Capacity"/> plays, so headless runs and tests can
/// see which sounds the game started. Loading always succeeds.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many plays <see cref="Played"/> keeps; older ones are dropped.</summary>
    public const int Capacity = 256;

    private readonly List<string> sounds = new();
    private readonly List<PlayedSound> played = new(Capacity);

    /// <summary>The plays so far, oldest first (at most <see cref="Capacity"/>).</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Forgets the plays so far.</summary>
    public void ClearPlayed() => played.Clear();

    public int Load(string sound, string fullPath, out string? problem)
    {
        problem = null;
        sounds.Add(sound);
        return sounds.Count - 1;
    }

    public void Play(int handle, float volume, float pitch)
    {
        if (played.Count == Capacity) played.RemoveAt(0);
        played.Add(new PlayedSound(sounds[handle], volume, pitch, Engine.Current.Time.FrameCount));
    }

    public void Dispose() { }
}
