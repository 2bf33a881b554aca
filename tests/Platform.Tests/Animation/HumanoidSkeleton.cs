/*
 * Builds a humanoid as plain scene objects from one table, so that animator and mesh tests need no
 * model asset. Bones holds each joint's path and offset; Create walks it in order, makes one
 * object per row under the parent its path names, then adds an Animator to the root. Avatar turns
 * the same rows into the bone mapping, so mapping and hierarchy cannot drift apart.
 */
using Ragdrag.Platform.Animation;

namespace Ragdrag.Platform.Tests.Animation;

/// <summary>A bare humanoid skeleton of transforms with an <see cref="Animator"/> on its root, for animator and mesh tests.</summary>
internal static class HumanoidSkeleton
{
    /// <summary>(bone, path below the root, local position) from the hips down the hierarchy.</summary>
    public static readonly (HumanoidBone Bone, string Path, Vector3 Position)[] Bones =
    [
        (HumanoidBone.Hips, "Hips", new(0, 0.93f, 0)),
        (HumanoidBone.Spine, "Hips/Spine", new(0, 0.08f, 0)),
        (HumanoidBone.Chest, "Hips/Spine/Chest", new(0, 0.18f, 0)),
        (HumanoidBone.Head, "Hips/Spine/Chest/Head", new(0, 0.27f, 0)),
        (HumanoidBone.LeftUpperArm, "Hips/Spine/Chest/LeftUpperArm", new(0.225f, 0.23f, 0)),
        (HumanoidBone.LeftLowerArm, "Hips/Spine/Chest/LeftUpperArm/LeftLowerArm", new(0, -0.3f, 0)),
        (HumanoidBone.RightUpperArm, "Hips/Spine/Chest/RightUpperArm", new(-0.225f, 0.23f, 0)),
        (HumanoidBone.RightLowerArm, "Hips/Spine/Chest/RightUpperArm/RightLowerArm", new(0, -0.3f, 0)),
        (HumanoidBone.LeftUpperLeg, "Hips/LeftUpperLeg", new(0.09f, -0.04f, 0)),
        (HumanoidBone.LeftLowerLeg, "Hips/LeftUpperLeg/LeftLowerLeg", new(0, -0.4f, 0)),
        (HumanoidBone.LeftFoot, "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot", new(0, -0.41f, 0)),
        (HumanoidBone.RightUpperLeg, "Hips/RightUpperLeg", new(-0.09f, -0.04f, 0)),
        (HumanoidBone.RightLowerLeg, "Hips/RightUpperLeg/RightLowerLeg", new(0, -0.4f, 0)),
        (HumanoidBone.RightFoot, "Hips/RightUpperLeg/RightLowerLeg/RightFoot", new(0, -0.41f, 0)),
    ];

    /// <summary>
    /// Builds a new avatar on each call, so a test that changes one skeleton's mapping leaves the
    /// others alone.
    /// </summary>
    public static HumanoidAvatar Avatar() => new() { bones = Bones.Select(b => new HumanoidBoneMapping(b.Bone, b.Path)).ToArray() };

    /// <summary>A detached skeleton; its animator has the full mapping and no clip.</summary>
    public static Animator Create(string name = "Skeleton")
    {
        var root = new SceneObject(name);
        foreach (var (_, path, position) in Bones)
        {
            int slash = path.LastIndexOf('/');
            // The path up to the last slash names the parent: "Hips/Spine/Chest" finds
            // "Hips/Spine" and creates "Chest", while "Hips" has no slash and hangs on the root.
            // Find sees only what earlier rows made, so a parent's row must come before its
            // children's.
            var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
            var bone = new SceneObject(path[(slash + 1)..]);
            bone.Transform.SetParent(parent, worldPositionStays: false);
            // Set after parenting, because the offset is measured from the parent joint.
            bone.Transform.LocalPosition = position;
        }
        var animator = root.AddComponent<Animator>();
        animator.avatar = Avatar();
        return animator;
    }
}
