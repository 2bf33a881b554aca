/// <summary>
/// Timed eased animations as routines, and frame-rate-independent smoothing steps. Each routine
/// calls its callback once per frame with the eased progress (the last call is exactly 1) and ends
/// at the step after that; a duration of 0 or less calls back with 1 and ends without pausing.
/// </summary>
public static class Tween
{
    private enum Curve { Linear, InCubic, OutCubic, InQuart, OutQuart, InOutQuint, InQuint, OutQuint }

    /// <summary>Linear progress; <paramref name="realTime"/> counts unscaled time, so it runs while the time scale is 0.</summary>
    public static Routine CoLerp(float duration, Action<float>? onUpdate, bool realTime = false)
        => CoEase(duration, onUpdate, Curve.Linear, realTime);

    /// <summary>r³, scaled time.</summary>
    public static Routine CoInCubic(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, Curve.InCubic, false);

    /// <summary>1 − (1 − r)³, scaled time.</summary>
    public static Routine CoOutCubic(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, Curve.OutCubic, false);

    /// <summary>r⁴, scaled time.</summary>
    public static Routine CoInQuart(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, Curve.InQuart, false);

    /// <summary>1 − (1 − r)⁴, scaled time.</summary>
    public static Routine CoOutQuart(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, Curve.OutQuart, false);

    /// <summary>8r⁴ below r = 0.5, else 1 − (2 − 2r)⁴ / 2 (fourth powers on both halves), scaled time.</summary>
    public static Routine CoInOutQuint(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, Curve.InOutQuint, false);

    /// <summary>r⁵, scaled time.</summary>
    public static Routine CoInQuint(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, Curve.InQuint, false);

    /// <summary>1 − (1 − r)⁵, scaled time.</summary>
    public static Routine CoOutQuint(float duration, Action<float>? onUpdate) => CoEase(duration, onUpdate, Curve.OutQuint, false);

    /// <summary>The curve of <see cref="CoInOutQuint"/> at progress <paramref name="r"/> (limited to 0..1), for motion that loops without a routine.</summary>
    public static float InOutQuint(float r) => Evaluate(Curve.InOutQuint, Math.Clamp(r, 0f, 1f));

    /// <summary>
    /// Moves <paramref name="from"/> toward <paramref name="to"/> by the share <paramref name="ratio"/>
    /// of the distance per 1/60 s, whatever the frame rate. A negative <paramref name="deltaTime"/>
    /// means the current scaled frame delta.
    /// </summary>
    public static float FixedLerp(float from, float to, float ratio, float deltaTime = -1f)
        => from + (to - from) * Factor(ratio, deltaTime);

    /// <inheritdoc cref="FixedLerp(float, float, float, float)"/>
    public static Vector3 FixedLerp(Vector3 from, Vector3 to, float ratio, float deltaTime = -1f)
        => from + (to - from) * Factor(ratio, deltaTime);

    /// <summary>Normalised linear interpolation of two rotations (shortest way) by the frame-rate-independent factor.</summary>
    public static Quaternion FixedLerp(Quaternion from, Quaternion to, float ratio, float deltaTime = -1f)
        => Quaternion.Lerp(from, to, Factor(ratio, deltaTime));

    /// <summary>Spherical interpolation of two rotations (shortest way) by the frame-rate-independent factor.</summary>
    public static Quaternion FixedSlerp(Quaternion from, Quaternion to, float ratio, float deltaTime = -1f)
        => Quaternion.Slerp(from, to, Factor(ratio, deltaTime));

    /// <summary>k = 1 − (1 − ratio)^(deltaTime · 60), limited to 0..1.</summary>
    private static float Factor(float ratio, float deltaTime)
    {
        if (deltaTime < 0f) deltaTime = Time.DeltaTime;
        return Math.Clamp(1f - MathF.Pow(1f - ratio, deltaTime * 60f), 0f, 1f);
    }

    private static Routine CoEase(float duration, Action<float>? onUpdate, Curve curve, bool realTime)
    {
        if (duration <= 0f)
        {
            onUpdate?.Invoke(1f);
            yield break;
        }
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            onUpdate?.Invoke(Evaluate(curve, MathF.Min(elapsed / duration, 1f)));
            yield return null;
        }
    }

    private static float Evaluate(Curve curve, float r)
    {
        switch (curve)
        {
            case Curve.Linear: return r;
            case Curve.InCubic: return r * r * r;
            case Curve.OutCubic: { float s = 1f - r; return 1f - s * s * s; }
            case Curve.InQuart: return r * r * r * r;
            case Curve.OutQuart: { float s = 1f - r; return 1f - s * s * s * s; }
            case Curve.InOutQuint:
                if (r < 0.5f) return 8f * r * r * r * r;
                else { float s = 2f - 2f * r; return 1f - s * s * s * s / 2f; }
            case Curve.InQuint: return r * r * r * r * r;
            case Curve.OutQuint: { float s = 1f - r; return 1f - s * s * s * s * s; }
            default: throw new ArgumentOutOfRangeException(nameof(curve), curve, null);
        }
    }
}
