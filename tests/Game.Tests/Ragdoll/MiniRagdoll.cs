using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>
/// A small detached ragdoll template for authoring tests: hips, spine and head, two legs of an upper
/// leg and a foot, every part with a body, a collider and a six-axis joint; a mesh object "Body"
/// (with a child of its own) directly below the real body.
/// </summary>
internal static class MiniRagdoll
{
    public static readonly (HumanoidBone Bone, string Path, Vector3 Position)[] Bones =
    [
        (HumanoidBone.Hips, "Hips", new(0, 0.9f, 0)),
        (HumanoidBone.Spine, "Hips/Spine", new(0, 0.1f, 0)),
        (HumanoidBone.Head, "Hips/Spine/Head", new(0, 0.5f, 0)),
        (HumanoidBone.LeftUpperLeg, "Hips/LeftUpperLeg", new(0.1f, -0.05f, 0)),
        (HumanoidBone.LeftFoot, "Hips/LeftUpperLeg/LeftFoot", new(0, -0.8f, 0)),
        (HumanoidBone.RightUpperLeg, "Hips/RightUpperLeg", new(-0.1f, -0.05f, 0)),
        (HumanoidBone.RightFoot, "Hips/RightUpperLeg/RightFoot", new(0, -0.8f, 0)),
    ];

    public static ActiveRagdoll Create(bool withAnimator = true)
    {
        var root = new SceneObject("Mini");
        var ragdoll = root.AddComponent<ActiveRagdoll>();
        var real = new SceneObject("RealBody");
        real.Transform.SetParent(root.Transform, worldPositionStays: false);
        ragdoll.realBody = real;
        if (withAnimator)
            real.AddComponent<Animator>().avatar = new HumanoidAvatar { bones = Bones.Select(b => new HumanoidBoneMapping(b.Bone, b.Path)).ToArray() };

        foreach (var (_, path, position) in Bones)
        {
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? real.Transform : real.Transform.Find(path[..slash])!;
            var part = new SceneObject(path[(slash + 1)..]);
            part.Transform.SetParent(parent, worldPositionStays: false);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = Rotations.FromEuler(0, 0, slash < 0 ? 0 : 5);
            part.AddComponent<Rigidbody>();
            part.AddComponent<SphereCollider>().radius = 0.05f;
            var joint = part.AddComponent<ConfigurableJoint>();
            joint.connectedBody = parent.SceneObject.GetComponent<Rigidbody>();
        }
        var body = new SceneObject("Body");
        body.Transform.SetParent(real.Transform, worldPositionStays: false);
        body.AddComponent<SkinnedMeshRenderer>();
        new SceneObject("Hat").Transform.SetParent(body.Transform, worldPositionStays: false);
        return ragdoll;
    }
}
