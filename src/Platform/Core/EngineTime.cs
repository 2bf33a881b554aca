namespace Ragdrag.Platform;

/// <summary>
/// The clock of one engine. The frame loop writes it; game code reads it through <see cref="Time"/>.
/// All values are seconds.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Physics step length. 1/60 s keeps one step per frame at the target rate.</summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;

    private float frameDeltaTime;
    private float unscaledFrameDeltaTime;

    /// <summary>Scaled frame delta; reads as <see cref="FixedDeltaTime"/> inside physics-step hooks.</summary>
    public float DeltaTime => IsInPhysicsStep ? FixedDeltaTime : frameDeltaTime;

    /// <summary>Frame delta that ignores <see cref="TimeScale"/>; reads as the fixed step inside physics-step hooks.</summary>
    public float UnscaledDeltaTime => IsInPhysicsStep ? FixedDeltaTime : unscaledFrameDeltaTime;

    /// <summary>Scaled time since the engine started (sum of scaled frame deltas).</summary>
    public float GameTime { get; private set; }

    /// <summary>Unscaled time since the engine started.</summary>
    public float UnscaledGameTime { get; private set; }

    /// <summary>Multiplier applied to frame deltas; 0 pauses scaled time. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            timeScale = value;
        }
    }
    private float timeScale = 1f;

    /// <summary>Length of one physics step in seconds; must be positive.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            fixedDeltaTime = value;
        }
    }
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Cap on fixed steps per frame, so a long stall does not spiral (the rest of the time is dropped).</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames started since the engine was created; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frame rate the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while the frame loop runs physics-step hooks.</summary>
    public bool IsInPhysicsStep { get; internal set; }

    internal float FixedAccumulator;

    /// <summary>Starts a frame that lasted <paramref name="unscaledDelta"/> seconds.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        unscaledFrameDeltaTime = unscaledDelta;
        frameDeltaTime = unscaledDelta * timeScale;
        UnscaledGameTime += unscaledDelta;
        GameTime += frameDeltaTime;
        FixedAccumulator += frameDeltaTime;
    }
}
