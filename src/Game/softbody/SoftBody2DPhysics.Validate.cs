using System.Runtime.InteropServices;

/// <summary>
/// The step's cheap invariants, checked around every step while <see cref="ValidatesSteps"/>: before
/// it, every point of an active body is finite and inside its body's box as the clear left it; after
/// it, every position and velocity is finite, and each point's crossing count (its last inside test)
/// and inside count lie in range.
/// </summary>
public partial class SoftBody2DPhysics
{
    /// <summary>Checks every step. On in Debug builds; the game's tests turn it on for Release runs too; the shipped game leaves it off.</summary>
    public static bool ValidatesSteps { get; set; } = IsDebugBuild;

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <exception cref="InvalidOperationException">A point is not finite or lies outside its body's box.</exception>
    internal static void ValidateBeforeStep(SoftBody2DShape[] all, bool[] active) => Validate(all, active, afterStep: false);

    /// <exception cref="InvalidOperationException">A point is not finite, or a crossing or inside count is out of range.</exception>
    internal static void ValidateAfterStep(SoftBody2DShape[] all, bool[] active) => Validate(all, active, afterStep: true);

    private static void Validate(SoftBody2DShape[] all, bool[] active, bool afterStep)
    {
        int bodies = 0, mostLines = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (!active[i]) continue;
            bodies++;
            mostLines = Math.Max(mostLines, all[i].lines.Count);
        }
        for (int i = 0; i < all.Length; i++)
        {
            if (!active[i]) continue;
            var shape = all[i];
            var pts = CollectionsMarshal.AsSpan(shape.points);
            for (int k = 0; k < pts.Length; k++)
            {
                var p = pts[k];
                Require(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.vx) && float.IsFinite(p.vy), shape, k, afterStep ? "is not finite after the step" : "is not finite");
                if (!afterStep)
                {
                    Require(p.x >= shape.minX && p.x <= shape.maxX && p.y >= shape.minY && p.y <= shape.maxY, shape, k, "lies outside its body's box (was it moved after the clear?)");
                    continue;
                }
                // A ray crosses each line of the other body once at most.
                if (p.tmpHitCount < 0 || p.tmpHitCount > mostLines) Fail(shape, k, $"has a crossing count of {p.tmpHitCount} (0 to {mostLines})");
                if (p.hitCount < 0 || p.hitCount > Math.Max(0, bodies - 1)) Fail(shape, k, $"is inside {p.hitCount} bodies (0 to {bodies - 1})");
            }
        }
    }

    private static void Require(bool condition, SoftBody2DShape shape, int point, string what)
    {
        if (!condition) Fail(shape, point, what);
    }

    private static void Fail(SoftBody2DShape shape, int point, string what)
        => throw new InvalidOperationException($"[SoftBody2DPhysics] point {point} of '{shape.SceneObject.Path}' {what}");
}
