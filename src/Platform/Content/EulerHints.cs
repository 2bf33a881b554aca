using System.Numerics;
using System.Runtime.CompilerServices;
using Ragdrag.Platform.Mathematics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Remembers the Euler angles a rotation was read as, so that an unchanged rotation is written back
/// with the same numbers: Euler → quaternion → Euler does not give the same floats, and a
/// read-write cycle must not change a file.
/// </summary>
public static class EulerHints
{
    private static readonly ConditionalWeakTable<Transform, Hint> hints = new();

    /// <summary>Sets the local rotation from Euler degrees and remembers them.</summary>
    public static void SetLocalEuler(Transform transform, Vector3 degrees)
    {
        transform.LocalRotation = Rotations.FromEuler(degrees);
        hints.AddOrUpdate(transform, new Hint(degrees, transform.LocalRotation));
    }

    /// <summary>The Euler degrees to store: the ones read, while the rotation is unchanged; otherwise computed and rounded to 1e-4°.</summary>
    public static Vector3 LocalEuler(Transform transform)
    {
        if (hints.TryGetValue(transform, out var hint) && hint.Rotation == transform.LocalRotation) return hint.Degrees;
        var e = Rotations.ToEuler(transform.LocalRotation);
        return new Vector3(Round(e.X), Round(e.Y), Round(e.Z));
    }

    /// <summary>Gives the transforms of <paramref name="copy"/> the hints of the matching transforms of <paramref name="original"/> (same shape, as the cloner makes it).</summary>
    internal static void CopyTree(Transform original, Transform copy)
    {
        if (hints.TryGetValue(original, out var hint) && hint.Rotation == original.LocalRotation)
            hints.AddOrUpdate(copy, new Hint(hint.Degrees, copy.LocalRotation));
        // A template shell has no objects below it yet to take hints.
        if (original.BuiltChildren is not { } originals || copy.BuiltChildren is not { } copies) return;
        for (int i = 0; i < originals.Count && i < copies.Count; i++) CopyTree(originals[i], copies[i]);
    }

    private static float Round(float degrees)
    {
        float r = MathF.Round(degrees, 4);
        if (r >= 360f) r -= 360f;
        return r == 0f ? 0f : r; // no "-0"
    }

    private sealed record Hint(Vector3 Degrees, Quaternion Rotation);
}
