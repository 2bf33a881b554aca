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

    // Shared by the animators of the thread that made the clip (its engine's); others keep their own.
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private ClipSample? shared;

    /// <summary>The clip evaluated at <paramref name="seconds"/>, shared by the animators that play it on the thread that made it; null on any other thread.</summary>
    internal ClipSample? SharedSampleAt(float seconds)
    {
        if (Environment.CurrentManagedThreadId != ownerThread) return null;
        shared ??= new ClipSample(this);
        return shared.MoveTo(seconds);
    }

    public override string ToString() => $"AnimationClip {Path} ({Length} s, {Curves.Count} curves)";
}
