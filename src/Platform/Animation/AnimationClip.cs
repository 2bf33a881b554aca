namespace Ragdrag.Platform.Animation;

/// <summary>
/// A looping humanoid clip: curves of bone rotations (and the hips' position) relative to the
/// skeleton's rest pose, so a clip plays on any humanoid skeleton. Loaded from ".anim" files under
/// content/ (format in <see cref="AnimationClipReader"/>) and shared: treat it as read-only.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string path, float length, IReadOnlyList<BoneCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curves);
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts more than 0 seconds.");
        Path = path;
        Length = length;
        Curves = curves;
    }

    /// <summary>The resource path it was loaded from ("Animations/Idle"); templates store it.</summary>
    public string Path { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Length { get; }

    public IReadOnlyList<BoneCurve> Curves { get; }

    public override string ToString() => $"AnimationClip {Path} ({Length} s, {Curves.Count} curves)";
}
