/// <summary>
/// Feedback that outlives levels, beside the UI in the game scene: the settings file, the mute key
/// (M), the camera shake and hit-stop of a joint break and the slow motion when the player's last
/// ragdoll dies, whose sounds are pitched down with it. The effects run on unscaled time, so slow
/// motion does not stretch the shake or itself; a hit-stop holds the slow motion's clock too. The
/// late hook runs after the camera driver has placed the camera, and adds the shake on top of that pose.
/// </summary>
[ExecutionOrder(UpdateOrder.CameraEffects)]
public class GameFeel : Behaviour
{
    /// <summary>How long a shake lasts, unscaled seconds.</summary>
    public float shakeSeconds = 0.3f;

    /// <summary>Largest camera offset of a shake, m, reached at <see cref="shakeFullForce"/>.</summary>
    public float shakeAmplitude = 0.18f;

    /// <summary>Break force, N, that gives the full shake; weaker breaks shake in proportion, down to a quarter.</summary>
    public float shakeFullForce = 4000f;

    /// <summary>Time scale of the slow motion.</summary>
    public float slowMotionScale = 0.3f;

    /// <summary>How long the slow motion lasts, unscaled seconds.</summary>
    public float slowMotionSeconds = 0.4f;

    /// <summary>Force, N, of a joint break from which the game stands still for <see cref="hitStopSeconds"/>.</summary>
    public float hitStopForce = 2500f;

    /// <summary>How long a hit-stop freezes the game, unscaled seconds.</summary>
    public float hitStopSeconds = 0.05f;

    /// <summary>The player has grabbed once this run, so the first level's hint is not needed again.</summary>
    [NonSerialized] public bool hintDone;

    /// <summary>The settings read from their file when the scene went live.</summary>
    [NonSerialized] public FeelSettings settings = new();

    private float _shakeLeft, _shakeStrength, _slowLeft, _stopLeft;
    private Transform? _shaken;
    private Vector3 _shakeOffset, _shakenPosition;

    /// <summary>The game's feedback of the running scene, or null in a scene without one.</summary>
    public static GameFeel? Current => Engine.Current.GetService<GameFeel>() is { IsActiveAndEnabled: true } feel ? feel : null;

    /// <summary>True while a shake moves the camera.</summary>
    public bool IsShaking => _shakeLeft > 0f;

    /// <summary>True while the slow motion holds the time scale down.</summary>
    public bool IsSlowMotion => _slowLeft > 0f;

    /// <summary>True while a hit-stop holds the game still.</summary>
    public bool IsHitStop => _stopLeft > 0f;

    /// <summary>The camera offset the shake added this frame.</summary>
    public Vector3 ShakeOffset => _shakeOffset;

    protected override void OnEnable() => Engine.Current.SetService(this);

    /// <summary>Reads the settings file before the first frame (the boot has chosen the data directory by then).</summary>
    protected override void OnStart()
    {
        settings = FeelSettings.Load();
        ApplyAudio();
        GameSounds.PreloadAll();
    }

    protected override void OnDisable()
    {
        _stopLeft = 0f;
        EndSlowMotion();
        RemoveShake();
        _shakeLeft = 0f;
    }

    /// <summary>Shakes the camera for a joint break of <paramref name="force"/> newtons (when the settings allow).</summary>
    public void Shake(float force)
    {
        if (!settings.cameraShake || !(force > 0f)) return;
        float strength = Math.Clamp(force / shakeFullForce, 0.25f, 1f);
        // A second break during a shake keeps the stronger one and starts the decay afresh.
        _shakeStrength = _shakeLeft > 0f ? MathF.Max(_shakeStrength * _shakeLeft / shakeSeconds, strength) : strength;
        _shakeLeft = shakeSeconds;
    }

    /// <summary>Slows the game to <see cref="slowMotionScale"/> for <see cref="slowMotionSeconds"/> of unscaled time (when the settings allow).</summary>
    public void SlowMotion()
    {
        if (!settings.slowMotion) return;
        _slowLeft = slowMotionSeconds;
        ApplyTimeScale();
    }

    /// <summary>Freezes the game for <see cref="hitStopSeconds"/> of unscaled time after a joint break of <paramref name="force"/> newtons, when it reaches <see cref="hitStopForce"/> and the settings allow.</summary>
    public void HitStop(float force)
    {
        if (!settings.hitStop || !(force >= hitStopForce)) return;
        _stopLeft = hitStopSeconds;
        ApplyTimeScale();
    }

    /// <summary>Ends a running slow motion and hit-stop at once (a new level starts at normal speed).</summary>
    public void EndSlowMotion()
    {
        if (_slowLeft <= 0f && _stopLeft <= 0f) return;
        _slowLeft = 0f;
        _stopLeft = 0f;
        ApplyTimeScale();
    }

    /// <summary>Turns sound off or on and keeps the choice in the settings file.</summary>
    public void ToggleMute()
    {
        settings.muted = !settings.muted;
        ApplyAudio();
        settings.Save();
        Log.Info(settings.muted ? "[GameFeel] Sound off" : "[GameFeel] Sound on");
    }

    protected override void OnFrame()
    {
        if (Engine.Current.Input.GetKeyDown(Key.M)) ToggleMute();
        if (_stopLeft > 0f)
        {
            _stopLeft -= Time.UnscaledDeltaTime;
            if (_stopLeft <= 0f) ApplyTimeScale();
        }
        else if (_slowLeft > 0f)
        {
            _slowLeft -= Time.UnscaledDeltaTime;
            if (_slowLeft <= 0f) ApplyTimeScale();
        }
    }

    /// <summary>A hit-stop stands the game still, a slow motion slows it and its new sounds; neither leaves normal speed.</summary>
    private void ApplyTimeScale()
    {
        float slow = _slowLeft > 0f ? slowMotionScale : 1f;
        Time.TimeScale = _stopLeft > 0f ? 0f : slow;
        AudioService.Of(Engine.Current).PitchScale = slow;
    }

    protected override void OnLateFrame()
    {
        RemoveShake();
        if (_shakeLeft <= 0f) return;
        _shakeLeft -= Time.UnscaledDeltaTime;
        var camera = Data.game?.mainCamera;
        if (camera is null || _shakeLeft <= 0f) return;
        float t = Time.UnscaledGameTime;
        float amplitude = shakeAmplitude * _shakeStrength * (_shakeLeft / shakeSeconds);
        // Two unrelated frequencies per axis read as a jolt, not a wobble; the divisor keeps the offset within the amplitude.
        _shakeOffset = new Vector3(MathF.Sin(t * 71f) + 0.5f * MathF.Sin(t * 113f), MathF.Sin(t * 89f + 1.3f) + 0.5f * MathF.Sin(t * 131f), 0f) * (amplitude / (1.5f * MathF.Sqrt(2f)));
        _shaken = camera.Transform;
        _shaken.Position += _shakeOffset;
        _shakenPosition = _shaken.Position;
    }

    /// <summary>Takes last frame's offset back off, unless the camera driver has placed the camera anew since.</summary>
    private void RemoveShake()
    {
        if (_shaken is not null && !_shaken.IsDestroyed && _shaken.Position == _shakenPosition) _shaken.Position -= _shakeOffset;
        _shaken = null;
        _shakeOffset = Vector3.Zero;
    }

    /// <summary>Hands the volume and the mute of <see cref="settings"/> to the sound player (the settings screen calls it on every change).</summary>
    public void ApplyAudio()
    {
        var audio = AudioService.Of(Engine.Current);
        audio.Volume = settings.volume;
        audio.Muted = settings.muted;
    }
}
