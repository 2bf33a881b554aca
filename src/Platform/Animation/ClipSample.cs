using System.Numerics;
using Ragdrag.Platform.Mathematics;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// Every curve of one clip evaluated at one time: the value of each curve and, for a rotation
/// curve, its turn as a quaternion. Moving to the time it already holds (bit for bit) costs
/// nothing, so animators that play a clip in step evaluate it once between them.
/// </summary>
internal sealed class ClipSample
{
    private readonly Vector3[] values;
    private readonly Quaternion[] turns;
    private int timeBits;
    private bool isSampled;

    public ClipSample(AnimationClip clip)
    {
        Clip = clip;
        values = new Vector3[clip.Curves.Count];
        turns = new Quaternion[clip.Curves.Count];
    }

    public AnimationClip Clip { get; }

    /// <summary>Curve <paramref name="curve"/>'s value at the time moved to.</summary>
    public Vector3 Value(int curve) => values[curve];

    /// <summary>The turn of rotation curve <paramref name="curve"/> at the time moved to (meaningless for a position curve).</summary>
    public Quaternion Turn(int curve) => turns[curve];

    /// <summary>Evaluates the curves at <paramref name="seconds"/> into the clip, unless they are there already.</summary>
    public ClipSample MoveTo(float seconds)
    {
        int bits = BitConverter.SingleToInt32Bits(seconds);
        if (isSampled && bits == timeBits) return this;
        var curves = Clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var value = curves[i].Curve.Evaluate(seconds);
            values[i] = value;
            if (curves[i].Property == BoneCurveProperty.Rotation) turns[i] = Rotations.FromEuler(value);
        }
        timeBits = bits;
        isSampled = true;
        return this;
    }
}
