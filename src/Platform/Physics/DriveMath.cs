namespace Ragdrag.Platform.Physics;

/// <summary>
/// Turns a spring-damper (k, c) into the softness and bias of the solver's soft constraints, so
/// that each substep of length h_s = h / n applies the implicit spring-damper step exactly:
/// softness = 1 / (c + h_s·k), bias = h·k / (c + h_s·k). The solver divides the bias by the full
/// step h and re-applies it every substep, hence the h in the numerator. An angular servo measures
/// its error as the half angle, which doubles its bias.
/// </summary>
internal static class DriveMath
{
    /// <summary>False when the drive is off (k and c both 0, or either negative).</summary>
    public static bool TryLinear(float spring, float damper, float stepSeconds, int substeps, out float softness, out float bias)
    {
        softness = bias = 0f;
        if (spring < 0f || damper < 0f) return false;
        float hs = stepSeconds / substeps;
        float d = damper + hs * spring;
        if (d <= 1e-12f) return false;
        softness = 1f / d;
        bias = stepSeconds * spring / d;
        return true;
    }

    /// <inheritdoc cref="TryLinear"/>
    public static bool TryAngularServo(float spring, float damper, float stepSeconds, int substeps, out float softness, out float bias)
    {
        if (!TryLinear(spring, damper, stepSeconds, substeps, out softness, out bias)) return false;
        bias *= 2f;
        return true;
    }
}
