/*
 * Checks how an Animator poses a humanoid skeleton from a clip: the curve's value is laid over
 * each bone's rest pose, at a clip time that follows start time, speed and looping. Most tests
 * build a host and a skeleton through Playing, run a set number of frames, then compare bones and
 * ClipTime with values worked out from the same curves. The first frame shows the start time
 * itself, so after n frames the clip has advanced n - 1 steps of Dt. Other tests cover bone lookup
 * and storing the animator in a template.
 */
using Ragdrag.Platform.Animation;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The expected times hold only while this equals the step by which the host advances the clip
    /// each frame.
    /// </summary>
    private const float Dt = 1f / 60f;

    // Spine swings ±10° about x over a 2 s loop; the hips bob 2 cm.
    private static AnimationClip SwingClip() => AnimationClipReader.Read("""
        length 2
        rotation Spine
        0  10 0 0
        1  -10 0 0
        position Hips
        0  0 0 0
        1  0 0.02 0
        """, "Animations/Swing", "Animations/Swing.anim");

    /// <summary>
    /// Runs setUp before the skeleton joins the scene, so changed rest rotations, start times and
    /// modes are in place before the first frame. A null clip is allowed. The caller has to dispose
    /// the host.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator) Playing(AnimationClip? clip, Action<Animator>? setUp = null)
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var animator = HumanoidSkeleton.Create();
        animator.clip = clip;
        setUp?.Invoke(animator);
        host.Engine.Scene.AddRoot(animator.SceneObject);
        return (host, animator);
    }

    /// <summary>
    /// Only for bones the skeleton maps; an unmapped one such as the jaw gives null, which the "!"
    /// hides until it is used.
    /// </summary>
    private static Transform Bone(Animator animator, HumanoidBone bone) => animator.GetBoneTransform(bone)!;

    [Fact]
    public void EveryFramePosesTheCurveOverTheRestPose()
    {
        var clip = SwingClip();
        var (host, animator) = Playing(clip, a =>
        {
            // A bone whose rest rotation is not the identity keeps it beneath the animation.
            a.GetBoneTransform(HumanoidBone.Spine)!.LocalRotation = Rotations.FromEuler(0, 0, 20);
        });
        using var _ = host;
        var spine = Bone(animator, HumanoidBone.Spine);
        var hips = Bone(animator, HumanoidBone.Hips);

        for (int frame = 1; frame <= 150; frame++)
        {
            host.RunFrame();
            // Frame 1 shows time 0, hence frame - 1. The run is long enough to cross the loop's
            // seam: frame 121 stands at 120 / 60 = 2 s, which wraps to the start.
            float t = ((frame - 1) * Dt) % 2f;
            // The rest rotation stands on the left, so the clip turns the bone within its rest
            // frame; swapped, the 20° about z and the swing about x would give another rotation.
            // Curves[0] is the spine and Curves[1] the hips, in the order SwingClip writes them.
            var expected = Rotations.FromEuler(0, 0, 20) * Rotations.FromEuler(clip.Curves[0].Curve.Evaluate(t));
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, spine.LocalRotation)) > 0.99999f, $"frame {frame}: spine off the curve");
            // The position curve is an offset too: it is added to the hips' rest height of 0.93.
            Assert.Equal(0.93f + clip.Curves[1].Curve.Evaluate(t).Y, hips.LocalPosition.Y, 1e-5f);
        }
        // 149 steps are 2.4833 s, which wraps to 0.4833 s.
        Assert.Equal(149 * Dt % 2f, animator.ClipTime, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePoseIsKeptForCodeThatAsks_InTheTransformsOnlyWhenItPosesThem(bool posesTransforms)
    {
        var (host, animator) = Playing(SwingClip(), a => a.posesTransforms = posesTransforms);
        using var _ = host;
        var spine = Bone(animator, HumanoidBone.Spine);
        var hips = Bone(animator, HumanoidBone.Hips);
        var restSpine = spine.LocalRotation;
        var restHips = hips.LocalPosition;
        // Before any frame has run, the kept pose is already readable and equals the rest
        // rotation.
        Assert.Equal(restSpine, animator.GetBoneLocalRotation(HumanoidBone.Spine));
        // 20 frames put the clip at 19 / 60 = 0.32 s, well before the middle between the 10° and
        // -10° keys, so the spine is still clearly tilted.
        host.RunFrames(20);

        var pose = animator.GetBoneLocalRotation(HumanoidBone.Spine);
        Assert.True(Rotations.Angle(pose, restSpine) > 1f, $"the kept pose of the spine is {Rotations.Angle(pose, restSpine):F2}° off its rest rotation after 20 frames");
        Assert.Equal(posesTransforms ? pose : restSpine, spine.LocalRotation);
        Assert.Equal(posesTransforms, hips.LocalPosition != restHips);
        // The chest has no curve, so its kept pose must match its transform whether or not
        // transforms are posed.
        Assert.Equal(Bone(animator, HumanoidBone.Chest).LocalRotation, animator.GetBoneLocalRotation(HumanoidBone.Chest));
    }

    [Fact]
    public void TheWholePoseReadsAsEachBoneDoes_IdentityWhereNothingIsMapped()
    {
        var (host, animator) = Playing(SwingClip());
        using var _ = host;
        // This skeleton has no clip, maps a single bone and never joins the scene, yet its pose
        // must have full length and agree with the lookup of each bone.
        var unmapped = HumanoidSkeleton.Create("Unmapped");
        unmapped.avatar = new HumanoidAvatar { bones = [new(HumanoidBone.Spine, "Hips/Spine")] };
        host.RunFrames(20);

        foreach (var skeleton in new[] { animator, unmapped })
        {
            var pose = skeleton.BoneLocalRotations;
            Assert.Equal((int)HumanoidBone.LastBone, pose.Length);
            // A bone's enum value is its index in the pose; LastBone is the count and not a bone
            // itself.
            for (var bone = HumanoidBone.Hips; bone < HumanoidBone.LastBone; bone++)
                Assert.Equal(skeleton.GetBoneLocalRotation(bone), pose[(int)bone]);
        }
        Assert.Equal(Quaternion.Identity, animator.BoneLocalRotations[(int)HumanoidBone.Jaw]);
        Assert.NotEqual(Quaternion.Identity, animator.BoneLocalRotations[(int)HumanoidBone.Spine]);
    }

    // Animators that play one clip in step share its evaluation and the turn of bones of one rest
    // pose; each must still pose exactly as evaluating the curve itself would, in step or not, from
    // any rest pose, keeping the pose only or writing it, and on another engine's thread too.
    [Fact]
    public void AnimatorsSharingAClipEachPoseItsOwnTimeExactly()
    {
        var clip = SwingClip();
        var (host, first) = Playing(clip, a => a.posesTransforms = false);
        using var _ = host;
        // Each animator differs from the first in one way: inStep in nothing, turned in its rest
        // pose, ahead in its time, and writing in that it also poses its transforms. A result
        // wrongly shared between them therefore shows up as a wrong pose on one of them.
        var inStep = HumanoidSkeleton.Create("InStep");
        var turned = HumanoidSkeleton.Create("Turned");
        var ahead = HumanoidSkeleton.Create("Ahead");
        var writing = HumanoidSkeleton.Create("Writing");
        inStep.clip = turned.clip = ahead.clip = writing.clip = clip;
        inStep.posesTransforms = turned.posesTransforms = ahead.posesTransforms = false;
        turned.GetBoneTransform(HumanoidBone.Spine)!.LocalRotation = Rotations.FromEuler(0, 0, 20);
        ahead.startTime = 0.7f;
        foreach (var animator in new[] { inStep, turned, ahead, writing }) host.Engine.Scene.AddRoot(animator.SceneObject);
        Animator? elsewhere = null;
        var other = new Thread(() =>
        {
            var (otherHost, animator) = Playing(clip, a => a.startTime = 0.3f);
            // The other host is disposed on the thread that made it; the animator's clip time and
            // kept pose are still read after that.
            using (otherHost) otherHost.RunFrames(25);
            elsewhere = animator;
        });
        other.Start();
        // Waiting here finishes the other engine's 25 frames before this host runs its own, and
        // ensures that elsewhere is set when the loop below reads it.
        other.Join();
        host.RunFrames(25);

        foreach (var animator in new[] { first, inStep, turned, ahead, writing, elsewhere! })
        {
            var rest = animator == turned ? Rotations.FromEuler(0, 0, 20) : Quaternion.Identity;
            // The comparison below has no tolerance, so the expected value must repeat the same
            // product in the same order and be normalized.
            var expected = Quaternion.Normalize(rest * Rotations.FromEuler(clip.Curves[0].Curve.Evaluate(animator.ClipTime)));
            Assert.Equal(expected, animator.GetBoneLocalRotation(HumanoidBone.Spine));
            bool writes = animator == writing || animator == elsewhere;
            // Animators that only keep the pose must leave the bone at its rest rotation.
            Assert.Equal(writes ? expected : rest, Bone(animator, HumanoidBone.Spine).LocalRotation);
            if (writes) Assert.Equal(0.93f + clip.Curves[1].Curve.Evaluate(animator.ClipTime).Y, Bone(animator, HumanoidBone.Hips).LocalPosition.Y);
        }
        Assert.Equal(first.ClipTime, inStep.ClipTime);
        Assert.NotEqual(first.ClipTime, ahead.ClipTime);
        // 25 frames are 24 steps: 0.3 + 0.4 = 0.7 s.
        Assert.Equal(0.3f + 24 * Dt, elsewhere!.ClipTime, 4);
    }

    [Fact]
    public void BonesWithoutACurveKeepTheirPose()
    {
        var (host, animator) = Playing(SwingClip());
        using var _ = host;
        var head = Bone(animator, HumanoidBone.Head);
        var leg = Bone(animator, HumanoidBone.LeftUpperLeg);
        // Set after the skeleton joined the scene, so this also shows that a pose given by other
        // code survives on a bone the clip does not drive.
        head.LocalRotation = Rotations.FromEuler(5, 0, 0);

        host.RunFrames(30);

        Assert.Equal(Rotations.FromEuler(5, 0, 0), head.LocalRotation);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
        Assert.Equal(new Vector3(0.09f, -0.04f, 0), leg.LocalPosition);
    }

    /// <summary>
    /// Clip time is startTime + speed * (frames - 1) / 60, wrapped into the 2 s loop. For example
    /// 1.5 + 60 / 60 = 2.5 wraps to 0.5, and backwards from 0, -30 / 60 = -0.5 wraps to 1.5. Speed
    /// 0 holds the start time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 61, 1f)]
    [InlineData(2f, 0f, 31, 1f)]
    [InlineData(0f, 0.5f, 100, 0.5f)]
    [InlineData(1f, 1.5f, 61, 0.5f)]
    [InlineData(-1f, 0f, 31, 1.5f)]
    public void SpeedAndStartTimeSetWhereTheLoopIs(float speed, float startTime, int frames, float expectedClipTime)
    {
        var (host, animator) = Playing(SwingClip(), a =>
        {
            a.speed = speed;
            a.startTime = startTime;
        });
        using var _ = host;
        host.RunFrames(frames);
        Assert.Equal(expectedClipTime, animator.ClipTime, 3);
    }

    [Fact]
    public void WithoutAValidMappingOrAClipNothingMoves()
    {
        var (host, noClip) = Playing(null);
        using var _ = host;
        var unmapped = HumanoidSkeleton.Create("Unmapped");
        unmapped.clip = SwingClip();
        // The spine is mapped and the clip has a curve for it, but one bone does not make a human
        // mapping, so even this bone must stay still.
        unmapped.avatar = new HumanoidAvatar { bones = [new(HumanoidBone.Spine, "Hips/Spine")] };
        host.Engine.Scene.AddRoot(unmapped.SceneObject);

        host.RunFrames(20);

        Assert.False(unmapped.IsHuman);
        Assert.Equal(Quaternion.Identity, unmapped.SceneObject.Transform.Find("Hips/Spine")!.LocalRotation);
        Assert.Equal(Quaternion.Identity, Bone(noClip, HumanoidBone.Spine).LocalRotation);
    }

    [Fact]
    public void BoneLookupFollowsTheMapping()
    {
        var animator = HumanoidSkeleton.Create();
        Assert.Equal("Skeleton/Hips/Spine/Chest/Head", Bone(animator, HumanoidBone.Head).SceneObject.Path);
        Assert.Null(animator.GetBoneTransform(HumanoidBone.Jaw));
        // The mapping is edited in place after lookups have already run, so the lookup has to
        // notice the change. A path that leads to no object gives null, while LastBone, which is
        // no bone, throws.
        animator.avatar!.bones[0].path = "Nowhere";
        Assert.Null(animator.GetBoneTransform(HumanoidBone.Hips));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetBoneTransform(HumanoidBone.LastBone));
    }

    [Fact]
    public void TheMappingAndClipAreStoredWithTheTemplate_TheClipByPath()
    {
        // Uses the real content folder, because the clip is loaded from it by path.
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false, ContentRoot = ResourceStore.FindContentRoot() });
        var animator = HumanoidSkeleton.Create();
        animator.clip = AnimationClipLibrary.For(host.Engine).Load("Animations/Idle");
        animator.cullingMode = AnimatorCullingMode.CullCompletely;

        var json = TemplateWriter.Write(animator.SceneObject, "Test.json", _ => null);
        var copy = TemplateReader.Read(json, "Test.json", _ => null).GetComponent<Animator>()!;

        Assert.Contains("\"clip\": \"Animations/Idle\"", json);
        // Reading resolves the stored path to the clip already loaded, not to a second copy of it.
        Assert.Same(animator.clip, copy.clip);
        Assert.Equal(AnimatorCullingMode.CullCompletely, copy.cullingMode);
        Assert.Equal(animator.avatar!.bones, copy.avatar!.bones);
    }

    /// <summary>
    /// Unseen, AlwaysAnimate still does everything, CullUpdateTransforms advances time but leaves
    /// the bones alone, and CullCompletely stops both. The last case shows that CullCompletely
    /// animates normally once a camera sees the skin.
    /// </summary>
    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, false, true, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, false, true, false)]
    [InlineData(AnimatorCullingMode.CullCompletely, false, false, false)]
    [InlineData(AnimatorCullingMode.CullCompletely, true, true, true)]
    public void CullingRestsTheAnimatorWhileNoCameraSeesItsSkin(AnimatorCullingMode mode, bool cameraLooksAtIt, bool timeRuns, bool posed)
    {
        var (host, animator) = Playing(SwingClip(), a =>
        {
            a.cullingMode = mode;
            a.startTime = 0.5f;
            var body = new SceneObject("Body");
            body.Transform.SetParent(a.Transform, worldPositionStays: false);
            body.AddComponent<SkinnedMeshRenderer>();
            body.AddComponent<MannequinMesh>();
        });
        using var _ = host;
        var camera = host.Engine.Scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 1, -5);
        // From z = -5 the camera faces the skeleton at yaw 0 and turns its back to it at 180.
        camera.Transform.Rotation = Rotations.FromEuler(0, cameraLooksAtIt ? 0 : 180, 0);
        camera.AddComponent<Camera>();

        host.RunFrames(10);

        // Running time gives 0.5 + 9 / 60 = 0.65 s. A completely culled animator stays at 0, so
        // not even its start time is applied.
        Assert.Equal(timeRuns ? 0.5f + 9 * Dt : 0f, animator.ClipTime, 4);
        Assert.Equal(posed, Bone(animator, HumanoidBone.Spine).LocalRotation != Quaternion.Identity);
    }
}
