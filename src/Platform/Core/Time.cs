namespace Ragdrag.Platform;

/// <summary>Static view of the current engine's clock (see <see cref="EngineTime"/>).</summary>
public static class Time
{
    private static EngineTime Clock => Engine.Current.Time;

    /// <summary>Scaled frame delta in seconds; the fixed step inside physics-step hooks.</summary>
    public static float DeltaTime => Clock.DeltaTime;
    /// <inheritdoc cref="EngineTime.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => Clock.GameTime;
    /// <inheritdoc cref="EngineTime.UnscaledGameTime"/>
    public static float UnscaledGameTime => Clock.UnscaledGameTime;
    /// <inheritdoc cref="EngineTime.FixedDeltaTime"/>
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    /// <inheritdoc cref="EngineTime.TimeScale"/>
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    /// <inheritdoc cref="EngineTime.FrameCount"/>
    public static int FrameCount => Clock.FrameCount;
    /// <inheritdoc cref="EngineTime.TargetFrameRate"/>
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
}
