/*
 * Checks the generated body mesh of a humanoid, from its size and winding to how it skins and when
 * it is shared. The constructor puts a skeleton with a child body into a headless engine, and
 * adding the root to the scene is what makes the mannequin component fill the renderer. Tests then
 * call Skin and compare the skinned positions with the rest mesh, whose vertices are in the body's
 * local space. Figure adds further skeletons to the same engine, which lets the sharing tests
 * compare their meshes with the first one.
 */
using Ragdrag.Platform.Animation;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Animation;

public sealed class MannequinMeshTests : IDisposable
{
    private static readonly Color Shirt = new(0.9f, 0.1f, 0.1f, 1f);
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly Animator skeleton;
    private readonly SkinnedMeshRenderer skin;

    public MannequinMeshTests()
    {
        skeleton = HumanoidSkeleton.Create();
        // Moved off the origin so that a mix-up of local and world space shows in the bounds and
        // in the bind pose test.
        skeleton.Transform.LocalPosition = new Vector3(2, 0, 0);
        var body = new SceneObject("Body");
        body.Transform.SetParent(skeleton.Transform, worldPositionStays: false);
        skin = body.AddComponent<SkinnedMeshRenderer>();
        body.AddComponent<MannequinMesh>().shirtColor = Shirt;
        // Comes last: the skeleton, renderer and shirt colour must be in place when the component
        // goes live.
        host.Engine.Scene.AddRoot(skeleton.SceneObject);
    }

    public void Dispose() => host.Dispose();

    private Mesh Mesh => skin.sharedMesh!;

    [Fact]
    public void GoingLiveGivesTheRendererAFigureOfTheSkeletonsSize_FacingOutward()
    {
        Assert.NotNull(skin.sharedMesh);
        Assert.Equal(skeleton.GetBoneTransform(HumanoidBone.Hips), skin.rootBone);
        // SkinnedMesh is read only after Skin has computed it for the current pose, here and in
        // the other tests.
        skin.Skin();
        var bounds = skin.SkinnedMesh.Bounds;
        // The skeleton's feet are at y ≈ 0.08 and its head joint at 1.46: a figure about 1.7 m tall, standing at x = 2.
        Assert.InRange(bounds.Min.Y, -0.01f, 0.06f);
        Assert.InRange(bounds.Max.Y, 1.62f, 1.75f);
        Assert.InRange(bounds.Center.X, 1.95f, 2.05f);
        Assert.InRange(bounds.Size.X, 0.45f, 0.8f);

        var positions = Mesh.Positions;
        var normals = Mesh.Normals;
        var indices = Mesh.GetIndices(0);
        Assert.True(indices.Length > 1000);
        for (int i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // The cross product follows the triangle's winding and the summed vertex normals give
            // the outward side. A positive dot product means both agree; swapping two indices of a
            // triangle would flip its sign.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            Assert.True(Vector3.Dot(face, normals[a] + normals[b] + normals[c]) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void AtTheBindPoseTheSkinnedMeshIsTheMeshInWorldSpace()
    {
        skin.Skin();
        // In the pose the mesh was built for, skinning must add nothing beyond the body's own
        // transform, so each rest vertex moved by this matrix is the expected result.
        var world = skin.Transform.LocalToWorldMatrix;
        var skinned = skin.SkinnedMesh.Positions;
        var rest = Mesh.Positions;
        for (int i = 0; i < rest.Length; i++)
            Assert.True(Vector3.Distance(Vector3.Transform(rest[i], world), skinned[i]) < 1e-4f, $"vertex {i} moved");
    }

    [Fact]
    public void EachPartMovesRigidlyWithItsOwnBone()
    {
        skin.Skin();
        // Copied, so that the second Skin call cannot change the positions kept for comparison.
        var before = skin.SkinnedMesh.Positions.ToArray();
        var forearm = skeleton.GetBoneTransform(HumanoidBone.LeftLowerArm)!;
        // The forearm turns about its own joint, so this point stays put during the rotation and
        // can serve as the fixed centre afterwards.
        var elbow = forearm.Position;
        forearm.LocalRotation = Rotations.FromEuler(90, 0, 0);
        skin.Skin();
        var after = skin.SkinnedMesh.Positions;

        // Bone weights refer to bones by their index in the renderer's array, so the transform is
        // looked up there first.
        int forearmIndex = Array.IndexOf(skin.bones, forearm);
        var weights = Mesh.BoneWeights;
        int moved = 0;
        for (int i = 0; i < before.Length; i++)
        {
            // Full weight on one bone is what makes a part rigid; a vertex blended between two
            // bones would bend at the joint.
            Assert.Equal(1f, weights[i].Weight0);
            if (weights[i].Bone0 == forearmIndex)
            {
                moved++;
                // A rotation about the elbow keeps each vertex's distance to it. The forearm has
                // no child bones in this skeleton, so vertices of the other bones must not move at
                // all.
                Assert.Equal(Vector3.Distance(before[i], elbow), Vector3.Distance(after[i], elbow), 4);
            }
            else
            {
                Assert.True(Vector3.Distance(before[i], after[i]) < 1e-5f, $"vertex {i} of another part moved");
            }
        }
        // Guards against a wrong bone index, with which the loop could pass without checking a
        // single forearm vertex.
        Assert.True(moved > 100);
    }

    [Fact]
    public void TheShirtColourDressesTheTorso_AndAFilledRendererIsLeftAlone()
    {
        Assert.Contains(Shirt, Mesh.Colors.ToArray());
        var own = new Mesh("Own");
        var other = new SceneObject("Other");
        var renderer = other.AddComponent<SkinnedMeshRenderer>();
        // Filled before the object joins the live skeleton below, so the mannequin finds a mesh
        // already there when it goes live and must keep it.
        renderer.sharedMesh = own;
        other.AddComponent<MannequinMesh>();
        other.Transform.SetParent(skeleton.Transform, worldPositionStays: false);
        Assert.Same(own, renderer.sharedMesh);
    }

    /// <summary>Another skeleton with its own mannequin, placed and coloured as given.</summary>
    private SkinnedMeshRenderer Figure(Vector3 position, Color shirt, Action<Animator>? pose = null)
    {
        var other = HumanoidSkeleton.Create("Other");
        other.Transform.LocalPosition = position;
        // The pose is applied before the figure enters the scene, because the mesh is made from
        // the skeleton as it stands at that moment.
        pose?.Invoke(other);
        var body = new SceneObject("Body");
        body.Transform.SetParent(other.Transform, worldPositionStays: false);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        body.AddComponent<MannequinMesh>().shirtColor = shirt;
        host.Engine.Scene.AddRoot(other.SceneObject);
        return renderer;
    }

    [Fact]
    public void FiguresOfOneLayoutShareOneMesh_EachSkinnedToItsOwnBones()
    {
        var copy = Figure(new Vector3(-3, 1, 4), Shirt);
        // Same bone layout, pose and shirt give the same mesh instance, even though this figure
        // stands elsewhere.
        Assert.Same(Mesh, copy.sharedMesh);
        var copySkeleton = copy.SceneObject.GetComponentInParent<Animator>()!;
        Assert.Equal(skin.bones.Length, copy.bones.Length);
        for (int i = 0; i < copy.bones.Length; i++)
        {
            Assert.Equal(skin.bones[i].SceneObject.Name, copy.bones[i].SceneObject.Name);
            // Equal names alone would also pass if the copy pointed at the first skeleton's bones,
            // so each bone must also lie under the copy's own root.
            Assert.True(copy.bones[i].IsChildOf(copySkeleton.Transform), $"bone {i} of the copy is not its own");
        }
        Assert.Same(copySkeleton.GetBoneTransform(HumanoidBone.Hips), copy.rootBone);
        // The shared mesh skins the copy where a mesh of its own would put it.
        copy.Skin();
        // Built directly from the copy's skeleton in the space of its body, which gives reference
        // positions that owe nothing to the shared mesh.
        var fresh = MannequinMeshBuilder.Build(copySkeleton, copy.Transform, new MannequinColors(new(0.96f, 0.8f, 0.66f, 1f), Shirt, new(0.2f, 0.22f, 0.33f, 1f), new(0.13f, 0.12f, 0.14f, 1f)), out _);
        var world = copy.Transform.LocalToWorldMatrix;
        var skinned = copy.SkinnedMesh.Positions;
        for (int i = 0; i < skinned.Length; i++)
            Assert.True(Vector3.Distance(skinned[i], Vector3.Transform(fresh.Positions[i], world)) < 1e-4f, $"vertex {i} is off");
    }

    public static TheoryData<string> Differences => new() { "another shirt", "another pose" };

    [Theory]
    [MemberData(nameof(Differences))]
    public void AFigureInAnotherColourOrPoseGetsAMeshOfItsOwn(string difference)
    {
        var other = difference == "another shirt"
            ? Figure(Vector3.Zero, new Color(0.1f, 0.8f, 0.2f, 1f))
            : Figure(Vector3.Zero, Shirt, s => s.GetBoneTransform(HumanoidBone.LeftLowerArm)!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f));
        Assert.NotNull(other.sharedMesh);
        Assert.NotSame(Mesh, other.sharedMesh);
        // One entry for the constructor's figure and one for the differing figure. The cache is
        // looked up by engine, and each test has its own host, so other tests do not add to the
        // count.
        Assert.Equal(2, MannequinMeshCache.Of(host.Engine).Count);
    }
}
