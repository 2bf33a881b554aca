using Raylib_cs;
using Ragdrag.Platform.Audio;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Plays sounds on the machine's audio device through the native library. Each sound gets a few
/// voices (aliases sharing its samples) taken in turn, so quick repeats overlap instead of cutting
/// each other off. Main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Voices per sound.</summary>
    public const int VoicesPerSound = 3;

    private readonly List<Sound[]> voices = new();
    private readonly List<int> nextVoice = new();
    private bool disposed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; null with a reason when the machine has none.</summary>
    public static RaylibAudioBackend? TryOpen(out string? problem)
    {
        problem = null;
        AlsaLog.Install();
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        problem = "the audio device could not be opened";
        return null;
    }

    public int Load(string sound, string fullPath, out string? problem)
    {
        problem = null;
        var main = LoadSound(fullPath);
        if (!IsSoundValid(main))
        {
            problem = "not a sound file the player can read";
            return -1;
        }
        var set = new Sound[VoicesPerSound];
        set[0] = main;
        for (int i = 1; i < set.Length; i++) set[i] = LoadSoundAlias(main);
        voices.Add(set);
        nextVoice.Add(0);
        return voices.Count - 1;
    }

    public void Play(int handle, float volume, float pitch)
    {
        var set = voices[handle];
        int v = nextVoice[handle];
        nextVoice[handle] = (v + 1) % set.Length;
        SetSoundVolume(set[v], volume);
        SetSoundPitch(set[v], pitch);
        PlaySound(set[v]);
    }

    public void SetPaused(bool paused)
    {
        foreach (var set in voices)
        {
            for (int i = 0; i < set.Length; i++)
            {
                if (paused && IsSoundPlaying(set[i])) PauseSound(set[i]);
                else if (!paused) ResumeSound(set[i]);
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var set in voices)
        {
            for (int i = set.Length - 1; i >= 1; i--) UnloadSoundAlias(set[i]);
            UnloadSound(set[0]);
        }
        voices.Clear();
        CloseAudioDevice();
    }
}
