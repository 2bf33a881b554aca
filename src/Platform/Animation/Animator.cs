using System.Numerics;
using Ragdrag.Platform.Mathematics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// Plays a looping humanoid <see cref="clip"/> on the skeleton that <see cref="avatar"/> maps below
/// this object, once per frame in the frame phase, at <see cref="speed"/> times the scaled frame time.
/// Each curve turns (or, for the hips, moves) its bone relative to the bone's rest pose: the local
/// pose the bone had when the animator first bound it (on enable, or when the clip or mapping
/// changes). Bones without a curve are left alone. Unless <see cref="cullingMode"/> says always,
/// the animator rests while no camera sees any skinned mesh below it (one without any never plays).
/// </summary>
public sealed class Animator : Behaviour
{
    private const int BoneCount = (int)HumanoidBone.LastBone;

    /// <summary>The humanoid bone mapping; without a valid one the animator plays nothing.</summary>
    public HumanoidAvatar? avatar;
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;
    /// <summary>The clip to loop; none leaves the skeleton as it is (a physical body is mapped but never played).</summary>
    public AnimationClip? clip;
    /// <summary>Playback rate; 1 is the clip's own pace, 0 holds the pose.</summary>
    public float speed = 1f;
    /// <summary>Seconds into the clip at which playback starts, so that two bodies playing one clip need not move in step.</summary>
    public float startTime;
    /// <summary>
    /// Writes the pose into the bones' transforms. Off, the pose is only kept for
    /// <see cref="GetBoneLocalRotation"/>: for a skeleton nothing draws or reads but code that asks
    /// for the pose (an active ragdoll's animated copy), which saves a transform write per bone.
    /// </summary>
    public bool posesTransforms = true;

    private readonly Transform?[] boneTransforms = new Transform?[BoneCount];
    private readonly Quaternion[] restRotations = new Quaternion[BoneCount];
    private readonly Vector3[] restPositions = new Vector3[BoneCount];
    private readonly Quaternion[] poseRotations = new Quaternion[BoneCount];
    private readonly List<SkinnedMeshRenderer> skins = new();
    private Transform?[] curveTargets = [];
    private HumanoidAvatar? boundAvatar;
    // The mapping last checked for validity and the answer: playback reads a mapping when it is
    // assigned (as it looks its bones up then), not on every call.
    private HumanoidAvatar? checkedAvatar;
    private bool checkedIsHuman;
    private AnimationClip? boundClip;
    private bool started;
    // The clip's curves for an animator on another thread than the clip's own (which shares one sample).
    private ClipSample? ownSample;

    /// <summary>True when <see cref="avatar"/> is a valid humanoid bone mapping.</summary>
    public bool IsHuman => avatar is { IsValid: true };

    /// <summary>Seconds into the current loop of the clip.</summary>
    public float ClipTime { get; private set; }

    /// <summary>
    /// The transform mapped to <paramref name="bone"/>, or null when the mapping lacks it or its path
    /// leads nowhere. Walks the path on each call: look bones up once, not every frame.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bone"/> is <see cref="HumanoidBone.LastBone"/> or not a bone number.</exception>
    public Transform? GetBoneTransform(HumanoidBone bone)
    {
        if (bone is < HumanoidBone.Hips or >= HumanoidBone.LastBone)
            throw new ArgumentOutOfRangeException(nameof(bone), bone, "Ask for a humanoid bone; LastBone only marks the end of the numbering.");
        var path = avatar?.PathOf(bone);
        return path is null ? null : Transform.Find(path);
    }

    /// <summary>
    /// The local rotation the animator last gave <paramref name="bone"/> (its rest rotation until a
    /// curve turns it), whether or not it <see cref="posesTransforms"/>; identity for an unmapped bone.
    /// </summary>
    public Quaternion GetBoneLocalRotation(HumanoidBone bone)
    {
        if (bone is < HumanoidBone.Hips or >= HumanoidBone.LastBone)
            throw new ArgumentOutOfRangeException(nameof(bone), bone, "Ask for a humanoid bone; LastBone only marks the end of the numbering.");
        return Bind() ? poseRotations[(int)bone] : Quaternion.Identity;
    }

    /// <summary>
    /// Every bone's <see cref="GetBoneLocalRotation"/> at once, indexed by bone number, for code that
    /// reads many bones every step. The span shows the animator's own table, so it holds the newest
    /// pose until the mapping changes.
    /// </summary>
    public ReadOnlySpan<Quaternion> BoneLocalRotations => Bind() ? poseRotations : Unposed;

    private static readonly Quaternion[] Unposed = CreateUnposed();

    private static Quaternion[] CreateUnposed()
    {
        var identities = new Quaternion[BoneCount];
        Array.Fill(identities, Quaternion.Identity);
        return identities;
    }

    /// <summary>Jumps to <paramref name="seconds"/> into the clip (wrapped into the loop) and poses the skeleton now.</summary>
    public void Sample(float seconds)
    {
        if (!Bind() || boundClip is null) return;
        ClipTime = Wrap(seconds, boundClip.Length);
        ApplyPose();
    }

    protected internal override void OnEnable()
    {
        skins.Clear();
        SceneObject.GetComponentsInChildren(skins, includeInactive: true);
        Bind();
    }

    protected internal override void OnFrame()
    {
        if (!Bind() || boundClip is null) return;
        bool seen = cullingMode == AnimatorCullingMode.AlwaysAnimate || IsSeen();
        if (!seen && cullingMode == AnimatorCullingMode.CullCompletely) return;
        if (!started)
        {
            ClipTime = Wrap(startTime, boundClip.Length);
            started = true;
        }
        else
        {
            ClipTime = Wrap(ClipTime + Time.DeltaTime * speed, boundClip.Length);
        }
        if (seen) ApplyPose();
    }

    /// <summary>True when some live camera whose mask has the mesh's layer sees one of the skinned meshes found on enable.</summary>
    private bool IsSeen()
    {
        var cameras = SceneObject.Scene!.Rendering.Cameras;
        for (int i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            if (!skin.IsActiveAndEnabled) continue;
            int layerBit = 1 << skin.SceneObject.Layer;
            for (int c = 0; c < cameras.Count; c++)
                if ((cameras[c].cullingMask & layerBit) != 0 && skin.IsVisibleTo(cameras[c])) return true;
        }
        return false;
    }

    private void ApplyPose()
    {
        var clip = boundClip!;
        var sample = clip.SharedSampleAt(ClipTime) ?? OwnSample(clip).MoveTo(ClipTime);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var target = curveTargets[i];
            if (target is null) continue;
            var curve = curves[i];
            int bone = (int)curve.Bone;
            if (curve.Property == BoneCurveProperty.Rotation)
            {
                // The same value the transform keeps: its setter normalises too.
                poseRotations[bone] = sample.PoseOf(i, restRotations[bone]);
                if (posesTransforms) target.LocalRotation = restRotations[bone] * sample.Turn(i);
            }
            else if (posesTransforms)
            {
                target.LocalPosition = restPositions[bone] + sample.Value(i);
            }
        }
    }

    private ClipSample OwnSample(AnimationClip clip)
    {
        if (ownSample?.Clip != clip) ownSample = new ClipSample(clip);
        return ownSample;
    }

    /// <summary>Brings the bone and curve tables in line with the mapping and clip; false when there is nothing to play on.</summary>
    private bool Bind()
    {
        if (!ReferenceEquals(checkedAvatar, avatar))
        {
            checkedAvatar = avatar;
            checkedIsHuman = IsHuman;
        }
        if (!checkedIsHuman) return false;
        if (!ReferenceEquals(boundAvatar, avatar))
        {
            for (int b = 0; b < BoneCount; b++)
            {
                var path = avatar!.PathOf((HumanoidBone)b);
                var t = path is null ? null : Transform.Find(path);
                if (t is null) poseRotations[b] = Quaternion.Identity;
                else if (t != boneTransforms[b])
                {
                    restRotations[b] = t.LocalRotation;
                    restPositions[b] = t.LocalPosition;
                    poseRotations[b] = t.LocalRotation;
                }
                boneTransforms[b] = t;
            }
            boundAvatar = avatar;
            boundClip = null;
        }
        if (!ReferenceEquals(boundClip, clip))
        {
            boundClip = clip;
            started = false;
            if (clip is not null)
            {
                if (curveTargets.Length != clip.Curves.Count) curveTargets = new Transform?[clip.Curves.Count];
                for (int i = 0; i < curveTargets.Length; i++) curveTargets[i] = boneTransforms[(int)clip.Curves[i].Bone];
            }
        }
        return true;
    }

    private static float Wrap(float seconds, float length)
    {
        float t = seconds % length;
        return t < 0f ? t + length : t;
    }
}
