using System.Numerics;
using Ragdrag.Platform.Mathematics;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// Every curve of one clip evaluated at one time: the value of each curve and, for a rotation
/// curve, its turn as a quaternion, and the pose it last gave a bone of some rest rotation. Moving to
/// the time it already holds (bit for bit) costs nothing, so animators that play a clip in step
/// evaluate it once between them, and copies of one skeleton turn each bone once between them.
/// </summary>
internal sealed class ClipSample
{
    private readonly Vector3[] values;
    private readonly Quaternion[] turns;
    private readonly Quaternion[] rests;
    private readonly Quaternion[] poses;
    private readonly bool[] isPosed;
    private int timeBits;
    private bool isSampled;

    public ClipSample(AnimationClip clip)
    {
        Clip = clip;
        int count = clip.Curves.Count;
        values = new Vector3[count];
        turns = new Quaternion[count];
        rests = new Quaternion[count];
        poses = new Quaternion[count];
        isPosed = new bool[count];
    }

    public AnimationClip Clip { get; }

    /// <summary>Curve <paramref name="curve"/>'s value at the time moved to.</summary>
    public Vector3 Value(int curve) => values[curve];

    /// <summary>The turn of rotation curve <paramref name="curve"/> at the time moved to (meaningless for a position curve).</summary>
    public Quaternion Turn(int curve) => turns[curve];

    /// <summary>
    /// The local rotation rotation curve <paramref name="curve"/> gives a bone of rest rotation
    /// <paramref name="rest"/> at the time moved to, normalised as a transform keeps it.
    /// </summary>
    public Quaternion PoseOf(int curve, Quaternion rest)
    {
        if (isPosed[curve] && Rotations.AreIdentical(rest, rests[curve])) return poses[curve];
        rests[curve] = rest;
        poses[curve] = Quaternion.Normalize(rest * turns[curve]);
        isPosed[curve] = true;
        return poses[curve];
    }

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
        Array.Clear(isPosed);
        timeBits = bits;
        isSampled = true;
        return this;
    }
}
