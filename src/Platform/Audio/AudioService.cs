using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Audio;

/// <summary>
/// The engine's sound player. Sounds are WAV files in content/ named by resource path
/// ("Sounds/Grab" is content/Sounds/Grab.wav), loaded on first use. The master <see cref="Volume"/>
/// and <see cref="Muted"/> apply to every play. A sound that was started less than its minimum
/// interval ago is skipped, and so is any play once <see cref="MaxPlaysPerWindow"/> sounds started
/// within <see cref="WindowSeconds"/>, so a pile of bodies never becomes a roar. Main thread only;
/// a play allocates nothing once its sound is loaded.
/// </summary>
public sealed class AudioService : IDisposable
{
    /// <summary>At most this many sounds start within <see cref="WindowSeconds"/>.</summary>
    public const int MaxPlaysPerWindow = 6;

    /// <summary>The window of <see cref="MaxPlaysPerWindow"/>, unscaled seconds.</summary>
    public const float WindowSeconds = 0.25f;

    private readonly Engine engine;
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly float[] recentStarts = new float[MaxPlaysPerWindow];
    private int nextStart;
    private float volume = 1f;

    private sealed class Clip
    {
        public int Handle = -1;
        public float LastStart = float.NegativeInfinity;
    }

    private AudioService(Engine engine, IAudioBackend backend)
    {
        this.engine = engine;
        Backend = backend;
        Array.Fill(recentStarts, float.NegativeInfinity);
    }

    /// <summary>The engine's service; a silent one when the host installed none (a bare test engine).</summary>
    public static AudioService Of(Engine engine) => engine.GetOrAddService(static e => new AudioService(e, new SilentAudioBackend()));

    /// <summary>Installs the silent player and says why in one information line, e.g. "[AudioService] Headless run: sounds are silent."</summary>
    public static AudioService InstallSilent(Engine engine, string why)
    {
        engine.Log.Info($"[AudioService] {why}: sounds are silent.");
        return Install(engine, new SilentAudioBackend());
    }

    /// <summary>Makes <paramref name="backend"/> the engine's sound player, replacing (and disposing) one installed before.</summary>
    public static AudioService Install(Engine engine, IAudioBackend backend)
    {
        engine.GetService<AudioService>()?.Dispose();
        var service = new AudioService(engine, backend);
        engine.SetService(service);
        return service;
    }

    /// <summary>What plays the sounds.</summary>
    public IAudioBackend Backend { get; }

    /// <summary>Master volume, 0 to 1 (values outside are clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>
    /// Every sound started is pitched by this factor on top of its own pitch (the game's slow motion
    /// sets its time scale here, so what starts during it sounds slow too); 1 leaves pitches alone.
    /// </summary>
    public float PitchScale
    {
        get => pitchScale;
        set => pitchScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }
    private float pitchScale = 1f;

    /// <summary>No sound starts while set.</summary>
    public bool Muted { get; set; }

    /// <summary>Holds the sounds that are playing where they are (a paused game); they go on when cleared. Sounds started meanwhile play.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            Backend.SetPaused(value);
        }
    }

    private bool paused;

    /// <summary>
    /// Starts <paramref name="sound"/> at <paramref name="volume"/> (0 to 1, times the master volume) and
    /// <paramref name="pitch"/> (times <see cref="PitchScale"/>), unless muted, silent by volume, too soon after its last start
    /// (<paramref name="minInterval"/> unscaled seconds) or over the budget of the window. A sound
    /// with no file logs one error and stays silent. True when it started.
    /// </summary>
    public bool Play(string sound, float volume = 1f, float pitch = 1f, float minInterval = 0.05f)
    {
        if (Muted) return false;
        float level = Math.Clamp(volume, 0f, 1f) * this.volume;
        if (!(level > 0f)) return false;
        var clip = ClipOf(sound);
        if (clip.Handle < 0) return false;
        float now = engine.Time.UnscaledGameTime;
        if (now - clip.LastStart < minInterval) return false;
        if (now - recentStarts[nextStart] < WindowSeconds) return false;
        clip.LastStart = now;
        recentStarts[nextStart] = now;
        nextStart = (nextStart + 1) % MaxPlaysPerWindow;
        Backend.Play(clip.Handle, level, Math.Clamp(pitch * pitchScale, 0.25f, 4f));
        return true;
    }

    /// <summary>Loads <paramref name="sound"/> now, so its first play reads no file and allocates nothing.</summary>
    public void Preload(string sound) => ClipOf(sound);

    private Clip ClipOf(string sound)
    {
        if (clips.TryGetValue(sound, out var clip)) return clip;
        clip = new Clip();
        clips[sound] = clip;
        if (!ResourcePath.IsValid(sound, out var reason))
        {
            engine.Log.Error($"[AudioService.Play] \"{sound}\": {reason}");
            return clip;
        }
        string path = Path.Combine(ResourceStore.Current.ContentRoot, sound + ".wav");
        if (!File.Exists(path))
        {
            engine.Log.Error($"[AudioService.Play] No sound file {path}");
            return clip;
        }
        clip.Handle = Backend.Load(sound, path, out var problem);
        if (clip.Handle < 0) engine.Log.Error($"[AudioService.Play] Cannot load {path}: {problem}");
        return clip;
    }

    public void Dispose() => Backend.Dispose();
}
