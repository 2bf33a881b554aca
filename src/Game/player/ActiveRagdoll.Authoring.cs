using Ragdrag.Platform.Animation;
using Ragdrag.Platform.Content;

public partial class ActiveRagdoll
{
    /// <summary>Name of the authoring step in the author command's log.</summary>
    public const string AuthoringStepName = "ActiveRagdoll.SetComponent";

    /// <summary>
    /// Makes the author command run <see cref="SetComponent"/> on every ragdoll of every template
    /// (inactive ones too), storing the virtual body and the joint wiring with the files.
    /// Disposing the result takes the step out again.
    /// </summary>
    public static IDisposable RegisterAuthoringStep() => TemplateAuthoring.RegisterStep(AuthoringStepName, (tree, _) => Author(tree));

    /// <summary>Runs <see cref="SetComponent"/> on every ragdoll of <paramref name="tree"/>, in hierarchy order.</summary>
    internal static void Author(SceneObject tree)
    {
        foreach (var ragdoll in tree.GetComponentsInChildren<ActiveRagdoll>(includeInactive: true)) ragdoll.SetComponent();
    }

    /// <summary>
    /// The authoring step: builds the virtual body when there is none (a bare copy of the real
    /// skeleton, without mesh subtrees, with an always-animating animator of the same mapping), wires
    /// an <see cref="ActiveRagdollJoint"/> to every jointed bone and gathers <see cref="joints"/>.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A jointed transform is not one of the mapped humanoid bones; the joints before it stay wired.</exception>
    private void SetComponent()
    {
        if (realBody is null)
        {
            Log.Error("realBody に値をセットしてください");
            return;
        }
        var animator = realBody.GetComponent<Animator>();
        if (animator is null || !animator.IsHuman)
        {
            Log.Error("realBody のAnimatorが不正です");
            return;
        }

        var boneMap = new Dictionary<Transform, HumanoidBone>();
        for (var bone = HumanoidBone.Hips; bone < HumanoidBone.LastBone; bone++)
            if (animator.GetBoneTransform(bone) is { } t) boneMap[t] = bone;

        if (virtualBody is null)
        {
            Log.Info("VirtualBodyを作成します");
            virtualBody = new SceneObject("VirtualBody");
            var body = virtualBody.Transform;
            body.SetParent(Transform, worldPositionStays: false);
            var real = realBody.Transform;
            body.LocalPosition = real.LocalPosition;
            body.LocalRotation = real.LocalRotation;
            body.LocalScale = real.LocalScale;

            // The virtual body is a pose to follow, never an obstacle: a body that does not move and a shape that takes no part.
            var rigidbody = virtualBody.AddComponent<Rigidbody>();
            rigidbody.isKinematic = true;
            rigidbody.useGravity = false;
            var capsule = virtualBody.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0f, 1f, 0f);
            capsule.height = 2.1f;
            capsule.Enabled = false;

            virtualAnimator = virtualBody.AddComponent<Animator>();
            virtualAnimator.cullingMode = AnimatorCullingMode.AlwaysAnimate;
            virtualAnimator.avatar = animator.avatar!.Clone();
            CreateVirtualBody(real, "VirtualBody");
        }

        AddJointRotationFollower(realBody.Transform, "", boneMap);
        joints = realBody.GetComponentsInChildren<ActiveRagdollJoint>();
    }

    /// <summary>Mirrors the children of <paramref name="parent"/> below the object at <paramref name="path"/>, skipping mesh subtrees.</summary>
    private void CreateVirtualBody(Transform parent, string path)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.SceneObject.GetComponent<SkinnedMeshRenderer>() is not null) continue;
            var copy = new SceneObject(c.SceneObject.Name);
            copy.Transform.SetParent(Transform.Find(path), worldPositionStays: false);
            copy.Transform.LocalScale = c.LocalScale;
            copy.Transform.LocalPosition = c.LocalPosition;
            copy.Transform.LocalRotation = c.LocalRotation;
            CreateVirtualBody(c, path + "/" + c.SceneObject.Name);
        }
    }

    /// <summary>Wires the joint component of every jointed descendant of <paramref name="parent"/> to the virtual bone at the same path.</summary>
    private void AddJointRotationFollower(Transform parent, string path, Dictionary<Transform, HumanoidBone> boneMap)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            var p = path + c.SceneObject.Name;
            var joint = c.SceneObject.GetComponent<ConfigurableJoint>();
            if (joint is not null)
            {
                var follower = joint.SceneObject.GetComponent<ActiveRagdollJoint>() ?? joint.SceneObject.AddComponent<ActiveRagdollJoint>();
                var virtualBone = virtualBody!.Transform.Find(p);
                if (!boneMap.TryGetValue(joint.Transform, out var bone))
                    throw new KeyNotFoundException($"'{joint.SceneObject.Path}' carries a joint, but the bone mapping of realBody's animator names no humanoid bone for it; map it or take the joint off");
                follower.SetComponent(joint, virtualBone, bone);
            }
            AddJointRotationFollower(c, p + "/", boneMap);
        }
    }
}
