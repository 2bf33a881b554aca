/*
 * Runs ActiveRagdoll.Author on the small MiniRagdoll template and inspects what it leaves behind.
 * One test checks the mirrored virtual body and the wiring of each joint, another that a second
 * run is a no-op. The last two feed it damaged input: an unusable real body is logged and leaves
 * the template untouched, while an unmapped joint throws partway through. Templates are compared
 * as the text TemplateWriter produces, and messages are read from the host's log.
 */
using Ragdrag.Platform.Animation;
using Ragdrag.Platform.Content;
using Ragdrag.Game.Tests.Support;

namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>The authoring step <c>SetComponent</c>: the virtual body, the joint wiring, its errors, and the stored template being up to date.</summary>
public sealed class RagdollAuthoringTests : IDisposable
{
    private readonly HeadlessHost host = TestHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Yields paths depth first, parent before children. A skinned mesh object is skipped with
    /// everything below it, so neither "Body" nor its child "Hat" appears.
    /// </summary>
    private static IEnumerable<string> RelativePaths(Transform root, string prefix = "")
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.GetComponent<SkinnedMeshRenderer>() is not null) continue;
            var path = prefix + child.SceneObject.Name;
            yield return path;
            foreach (var below in RelativePaths(child, path + "/")) yield return below;
        }
    }

    [Fact]
    public void SetComponentMirrorsTheSkeletonWithoutTheMeshAndWiresEveryJoint()
    {
        var ragdoll = MiniRagdoll.Create();
        ActiveRagdoll.Author(ragdoll.SceneObject);

        var virtualBody = ragdoll.virtualBody!;
        Assert.Equal("VirtualBody", virtualBody.Name);
        Assert.Same(ragdoll.Transform, virtualBody.Transform.Parent);
        Assert.Null(virtualBody.Transform.Find("Body"));
        var realPaths = RelativePaths(ragdoll.realBody!.Transform).ToList();
        // Compares sequences, so the mirror must keep the sibling order as well as the names.
        Assert.Equal(realPaths, RelativePaths(virtualBody.Transform));
        foreach (var path in realPaths)
        {
            var real = ragdoll.realBody.Transform.Find(path)!;
            var mirror = virtualBody.Transform.Find(path)!;
            Assert.Equal((real.LocalPosition, real.LocalRotation), (mirror.LocalPosition, mirror.LocalRotation));
        }
        Assert.Same(virtualBody.GetComponent<Animator>(), ragdoll.virtualAnimator);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, ragdoll.virtualAnimator!.cullingMode);
        Assert.Equal(ragdoll.realBody.GetComponent<Animator>()!.avatar!.bones, ragdoll.virtualAnimator.avatar!.bones);

        Assert.Equal(7, ragdoll.joints.Length);
        foreach (var joint in ragdoll.joints)
        {
            // Cuts the real body's path and the slash after it: "Mini/RealBody/Hips/Spine" becomes
            // "Hips/Spine", which finds the counterpart in the virtual body.
            var path = joint.SceneObject.Path[(ragdoll.realBody.Path.Length + 1)..];
            Assert.Same(virtualBody.Transform.Find(path), joint.target);
            Assert.Same(joint.SceneObject.GetComponent<ConfigurableJoint>(), joint.joint);
            Assert.Equal(RotationDriveMode.Slerp, joint.joint!.rotationDriveMode);
            Assert.Equal(joint.Transform.LocalRotation, joint.startLocalRotation);
            Assert.Equal(Quaternion.Identity, joint.worldToJointSpace);
            Assert.Same(joint.SceneObject.GetComponent<ConstantForce>(), joint.constantForce);
        }
        // The bone table is itself in depth-first order, so this also fixes the order of the
        // gathered joints.
        Assert.Equal(MiniRagdoll.Bones.Select(b => b.Bone), ragdoll.joints.Select(j => j.bone));
        Assert.Single(host.Lines(), l => l.Text == "VirtualBodyを作成します");
    }

    [Fact]
    public void RunningItAgainChangesNothing_OneConstantForcePerPartStays()
    {
        var ragdoll = MiniRagdoll.Create();
        ActiveRagdoll.Author(ragdoll.SceneObject);
        // The written text is a snapshot of the whole template; a component or object added by the
        // second run would show up as a difference.
        var once = TemplateWriter.Write(ragdoll.SceneObject, "Once.json", _ => null);
        ActiveRagdoll.Author(ragdoll.SceneObject);

        Assert.Equal(once, TemplateWriter.Write(ragdoll.SceneObject, "Twice.json", _ => null));
        Assert.All(ragdoll.joints, j => Assert.Single(j.SceneObject.GetComponents<ConstantForce>()));
        // One creation message after two runs means that the second kept the existing virtual
        // body.
        Assert.Single(host.Lines(), l => l.Text == "VirtualBodyを作成します");
    }

    [Theory]
    [InlineData("no real body", "realBody に値をセットしてください")]
    [InlineData("no animator", "realBody のAnimatorが不正です")]
    [InlineData("no mapping", "realBody のAnimatorが不正です")]
    [InlineData("no hips in the mapping", "realBody のAnimatorが不正です")]
    public void WithoutAUsableRealBodyItLogsOneErrorAndChangesNothing(string problem, string error)
    {
        var ragdoll = MiniRagdoll.Create(withAnimator: problem != "no animator");
        // Fetched before the switch, which may clear realBody; it is null only in the "no
        // animator" case.
        var animator = ragdoll.realBody!.GetComponent<Animator>();
        switch (problem)
        {
            case "no real body": ragdoll.realBody = null; break;
            case "no mapping": animator!.avatar = null; break;
            // Hips is the first entry of the table, so dropping index 0 removes just that mapping.
            case "no hips in the mapping": animator!.avatar!.bones = animator.avatar.bones[1..]; break;
        }
        // Taken after the damage is done, so the comparison below sees only what authoring
        // changes.
        var before = TemplateWriter.Write(ragdoll.SceneObject, "Before.json", _ => null);

        ActiveRagdoll.Author(ragdoll.SceneObject);

        // Compares the entire log, which also rules out the message about creating a virtual body.
        Assert.Equal([new LogLine(LogLevel.Error, error)], host.Lines());
        Assert.Equal(before, TemplateWriter.Write(ragdoll.SceneObject, "After.json", _ => null));
    }

    [Fact]
    public void AJointOnAnUnmappedTransformStopsTheWiringThere()
    {
        var ragdoll = MiniRagdoll.Create();
        var animator = ragdoll.realBody!.GetComponent<Animator>()!;
        // Only the mapping entry goes; the leg itself and its joint stay in the hierarchy, so the
        // wiring still reaches them.
        animator.avatar!.bones = Array.FindAll(animator.avatar.bones, b => b.bone != HumanoidBone.LeftUpperLeg);

        var error = Assert.Throws<KeyNotFoundException>(() => ActiveRagdoll.Author(ragdoll.SceneObject));

        Assert.Contains("Mini/RealBody/Hips/LeftUpperLeg", error.Message);
        // Depth first: the hips, spine and head were wired before the leg; the rest and the gathering were not reached.
        Assert.NotNull(ragdoll.realBody.Transform.Find("Hips/Spine/Head")!.SceneObject.GetComponent<ActiveRagdollJoint>());
        Assert.Null(ragdoll.realBody.Transform.Find("Hips/RightUpperLeg")!.SceneObject.GetComponent<ActiveRagdollJoint>());
        // The joints array is filled only after all parts are wired, so the exception leaves it
        // empty.
        Assert.Empty(ragdoll.joints);
    }
}
