using System.Globalization;
using System.Numerics;
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// Reads the text form of an <see cref="AnimationClip"/>, one statement per line:
/// <code>
/// # comment (blank lines are ignored too)
/// length 4                 seconds of one loop; first, once
/// rotation Spine           a curve of the bone Spine's rotation; key lines follow
/// 0     0 0 0              time, then Euler degrees x y z turned in the bone's frame over its rest rotation
/// 2     3 0 1.5
/// position Hips            hips only: metres x y z added to the rest local position
/// 0     0 0 0
/// </code>
/// Key times start at 0, increase and stay below the length: the loop returns to the first key by
/// itself. Numbers use "." as the decimal point whatever the culture.
/// </summary>
public static class AnimationClipReader
{
    /// <summary>Parses <paramref name="text"/>; <paramref name="file"/> ("Animations/Idle.anim") names it in errors.</summary>
    /// <exception cref="ContentException">The text breaks the format; the message names the file and line.</exception>
    public static AnimationClip Read(string text, string path, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        float length = 0f;
        var curves = new List<BoneCurve>();
        var seen = new HashSet<(HumanoidBone, BoneCurveProperty)>();
        PendingCurve? pending = null;
        int lineNumber = 0;

        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "length":
                    if (length > 0f) throw Fail(file, lineNumber, "the length is given twice");
                    if (curves.Count > 0 || pending is not null) throw Fail(file, lineNumber, "give the length before the curves");
                    if (words.Length != 2 || !TryNumber(words[1], out length) || !(length > 0f) || !float.IsFinite(length))
                        throw Fail(file, lineNumber, $"expected 'length SECONDS' with SECONDS above 0, found '{line}'");
                    break;
                case "rotation" or "position":
                    if (length <= 0f) throw Fail(file, lineNumber, "the first statement must be 'length SECONDS'");
                    Finish(pending, curves, length, file);
                    var property = words[0] == "rotation" ? BoneCurveProperty.Rotation : BoneCurveProperty.Position;
                    if (words.Length != 2 || !Enum.TryParse<HumanoidBone>(words[1], ignoreCase: false, out var bone)
                        || !Enum.IsDefined(bone) || bone == HumanoidBone.LastBone || int.TryParse(words[1], out _))
                        throw Fail(file, lineNumber, $"expected '{words[0]} BONE' with a humanoid bone name such as Spine or LeftUpperArm, found '{line}'");
                    if (property == BoneCurveProperty.Position && bone != HumanoidBone.Hips)
                        throw Fail(file, lineNumber, $"only the hips have a position curve, not {bone}");
                    if (!seen.Add((bone, property))) throw Fail(file, lineNumber, $"the {words[0]} of {bone} has a curve already");
                    pending = new PendingCurve(bone, property, lineNumber);
                    break;
                default:
                    if (pending is null) throw Fail(file, lineNumber, $"expected 'length', 'rotation' or 'position', found '{words[0]}'");
                    if (words.Length != 4 || !TryNumber(words[0], out float time) || !TryNumber(words[1], out float x)
                        || !TryNumber(words[2], out float y) || !TryNumber(words[3], out float z))
                        throw Fail(file, lineNumber, $"expected a key 'TIME X Y Z' of four numbers, found '{line}'");
                    if (pending.Times.Count == 0 ? time != 0f : !(time > pending.Times[^1]))
                        throw Fail(file, lineNumber, pending.Times.Count == 0 ? $"the first key must be at time 0, not {words[0]}" : $"key times must increase ({words[0]} follows {pending.Times[^1].ToString(CultureInfo.InvariantCulture)})");
                    if (time >= length) throw Fail(file, lineNumber, $"key time {words[0]} must stay below the length {length.ToString(CultureInfo.InvariantCulture)}; the loop returns to the first key by itself");
                    pending.Times.Add(time);
                    pending.Values.Add(new Vector3(x, y, z));
                    break;
            }
        }
        if (length <= 0f) throw Fail(file, lineNumber, "the clip has no 'length SECONDS' line");
        Finish(pending, curves, length, file);
        return new AnimationClip(path, length, curves);
    }

    private static void Finish(PendingCurve? pending, List<BoneCurve> curves, float length, string file)
    {
        if (pending is null) return;
        if (pending.Times.Count == 0) throw Fail(file, pending.Line, $"the curve of {pending.Bone} has no keys");
        curves.Add(new BoneCurve(pending.Bone, pending.Property, new LoopingCurve(pending.Times.ToArray(), pending.Values.ToArray(), length)));
    }

    private static bool TryNumber(string word, out float value)
        => float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static ContentException Fail(string file, int line, string message) => new($"{file}: line {line}: {message}");

    private sealed class PendingCurve(HumanoidBone bone, BoneCurveProperty property, int line)
    {
        public HumanoidBone Bone { get; } = bone;
        public BoneCurveProperty Property { get; } = property;
        public int Line { get; } = line;
        public List<float> Times { get; } = new();
        public List<Vector3> Values { get; } = new();
    }
}
