/*
 * Checks the parts that feed the renderer: built-in meshes, skinned meshes, culling and line
 * points. Mesh tests read positions and indices directly, while the skinning tests share a small
 * strip bound to two bones, move one bone and compare the deformed vertices with values worked out
 * by hand. Skin deforms on every call, whereas SkinForFrame does so once per frame number. Lines
 * and cameras live in the headless host's scene, which also lists the enabled lines.
 */
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Rendering;

public sealed class RenderModelTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Cube", 1f, 1f)]
    [InlineData("Sphere", 1f, 1f)]
    [InlineData("Capsule", 1f, 2f)]
    [InlineData("Cylinder", 1f, 2f)]
    [InlineData("Quad", 1f, 1f)]
    public void Built_in_meshes_have_their_size_and_every_front_faces_outward(string name, float width, float height)
    {
        var mesh = BuiltinMeshes.Create(name)!;
        // Depth equals width for the solids, and the quad is flat, so its depth is 0.
        Assert.Equal(new Vector3(width, height, name == "Quad" ? 0f : width), mesh.Bounds.Size);
        var p = mesh.Positions;
        var indices = mesh.GetIndices(0);
        // Two triangles are the least a mesh here can have; without this check an empty mesh would
        // pass the loop untested.
        Assert.True(indices.Length >= 6);
        for (int i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (p[indices[i]], p[indices[i + 1]], p[indices[i + 2]]);
            // Clockwise seen from the front: (b-a)×(c-a) points toward the viewer, away from the centre.
            var facing = Vector3.Cross(b - a, c - a);
            // The solids are convex and centred on the origin, so a triangle's own centre points
            // outward. The quad lies in a plane through the origin, where that gives no direction,
            // so its facing is fixed at -z.
            var outward = name == "Quad" ? -Vector3.UnitZ : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"{name} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Unknown_built_in_mesh_names_list_the_known_ones()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => MeshLibrary.For(host.Engine).Get("Cone"));
        Assert.Contains("Cube, Sphere, Capsule, Cylinder, Quad", e.Message);
        // Repeated lookups for one engine must share a single mesh instance.
        Assert.Same(MeshLibrary.For(host.Engine).Get("Cube"), MeshLibrary.For(host.Engine).Get("Cube"));
    }

    /// <summary>
    /// Builds a strip 1 wide and 2 high whose lower vertices follow the fixed bone. Vertex 2
    /// follows the moving bone, and vertex 3 is split evenly between both.
    /// </summary>
    private SkinnedMeshRenderer TwoBoneStrip(out Transform moving)
    {
        var root = host.Engine.Scene.CreateObject("Body");
        var fixedBone = host.Engine.Scene.CreateObject("Fixed", root.Transform).Transform;
        moving = host.Engine.Scene.CreateObject("Moving", root.Transform).Transform;
        moving.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh("Strip");
        mesh.SetVertices([new(0, 0, 0), new(1, 0, 0), new(0, 2, 0), new(1, 2, 0)]);
        mesh.SetTriangles([0, 2, 1, 1, 2, 3]);
        mesh.SetBoneWeights([new() { Bone0 = 0, Weight0 = 1 }, new() { Bone0 = 0, Weight0 = 1 }, new() { Bone0 = 1, Weight0 = 1 }, new() { Bone0 = 1, Weight0 = 0.5f, Bone1 = 0, Weight1 = 0.5f }]);
        // Bind poses: the inverse of each bone's world matrix when the mesh was bound.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        var skinned = root.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        // The order matters: bone indices in the weights pick from this list and from BindPoses
        // alike, so the moving bone must be entry 1 in both.
        skinned.bones = [fixedBone, moving];
        return skinned;
    }

    [Fact]
    public void Skinning_moves_each_vertex_with_its_weighted_bones()
    {
        var skinned = TwoBoneStrip(out var moving);
        // The bones still stand where they were bound, so skinning must give back the source
        // positions.
        skinned.Skin();
        Assert.Equal(new Vector3(0, 2, 0), skinned.SkinnedMesh.Positions[2]);
        moving.LocalPosition = new Vector3(3, 1, 0);
        skinned.Skin();
        var p = skinned.SkinnedMesh.Positions;
        Assert.Equal(new Vector3(0, 0, 0), p[0]);
        // Vertex 2 at (0, 2, 0) becomes (0, 1, 0) through the bind pose, and the bone at (3, 1, 0)
        // then carries it to (3, 2, 0).
        Assert.Equal(new Vector3(3, 2, 0), p[2]);
        // The moving bone alone would put vertex 3 at x 4 and the fixed bone keeps it at 1, so the
        // average is 2.5.
        Assert.Equal(new Vector3(2.5f, 2, 0), p[3]); // half with each bone
        Assert.Equal(skinned.sharedMesh!.GetIndices(0).ToArray(), skinned.SkinnedMesh.GetIndices(0).ToArray());
    }

    [Fact]
    public void Culling_follows_the_bounds_unless_occlusion_is_off()
    {
        var camera = host.Engine.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var skinned = TwoBoneStrip(out _);
        Assert.True(skinned.IsVisibleTo(camera));
        skinned.Transform.Position = new Vector3(0, 0, -50); // behind the camera
        skinned.Skin();
        Assert.False(skinned.IsVisibleTo(camera));
        // Turning the flag off skips the bounds test, so the strip counts as visible even behind
        // the camera.
        skinned.allowOcclusionWhenDynamic = false;
        Assert.True(skinned.IsVisibleTo(camera));
        skinned.allowOcclusionWhenDynamic = true;
        // Bounds set by hand replace those of the vertices. These reach 2500 units each way, so
        // they take in the camera's view although the strip is still behind it.
        skinned.bounds = new Bounds(Vector3.Zero, new Vector3(5000));
        Assert.True(skinned.IsVisibleTo(camera));
    }

    [Fact]
    public void A_skinned_mesh_is_deformed_once_per_frame()
    {
        var skinned = TwoBoneStrip(out var moving);
        skinned.SkinForFrame(1);
        int version = skinned.SkinnedMesh.Version;
        moving.LocalPosition = new Vector3(5, 1, 0);
        // The same frame number again: the bone has moved, but the mesh must stay as it is, which
        // the unchanged version shows.
        skinned.SkinForFrame(1);
        Assert.Equal(version, skinned.SkinnedMesh.Version);
        skinned.SkinForFrame(2);
        Assert.Equal(new Vector3(5, 2, 0), skinned.SkinnedMesh.Positions[2]);
    }

    [Fact]
    public void Line_points_are_set_by_index_within_the_count()
    {
        var line = host.Engine.Scene.CreateObject("Hand").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.Transform.Position = new Vector3(1, 0, 0);
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 2, 0));
        // Points are local when useWorldSpace is off, so the object's (1, 0, 0) is added to (0, 2,
        // 0).
        Assert.Equal(new Vector3(1, 2, 0), line.GetWorldPosition(1));
        // With a count of 2, the valid indices are 0 and 1; setting a point does not extend the
        // line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        line.PositionCount = 0;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(0));
        Assert.Same(line, host.Engine.Scene.Rendering.Lines[0]);
        // Disabling takes the line off the scene's list at once, with no frame in between.
        line.Enabled = false;
        Assert.Empty(host.Engine.Scene.Rendering.Lines);
    }

    [Fact]
    public void A_stored_line_with_fewer_positions_than_points_gets_the_missing_ones_at_the_origin()
    {
        var template = new SceneObject("Line");
        var line = template.AddComponent<LineRenderer>();
        line.PositionCount = 3;
        // The array is replaced after the count is set, which leaves 3 points but 2 stored
        // positions.
        line.positions = [new Vector3(1, 1, 1), new Vector3(2, 2, 2)]; // as a template's fields arrive
        host.Engine.Scene.AddRoot(template);
        Assert.Equal(new Vector3(2, 2, 2), line.GetWorldPosition(1));
        // Index 2 is within the count, so it must read as the origin instead of running past the
        // array.
        Assert.Equal(Vector3.Zero, line.GetWorldPosition(2));
    }
}
