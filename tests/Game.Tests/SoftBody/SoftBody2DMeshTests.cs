/*
 * Checks how meshes and soft bodies feed each other, in both directions. SoftBody2DMesh ties each
 * mesh vertex to its nearest body point in Set and moves the vertices with those points in Draw,
 * while SoftBody2DMeshToShape turns vertices into raw points. Tests build a body from a flat
 * outline and a mesh on a child object; those that bind directly through Set initialize the body
 * first, so that it has points to bind to. The last test runs both steps through
 * SoftBody2DAuthoring, where raw points must be made before vertices are bound to them.
 */
namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>Mesh binding: authored meshes bound to bodies, mesh vertices made into raw points, and the authoring steps.</summary>
public sealed class SoftBody2DMeshTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the scene and the captured log
    /// start fresh every time.
    /// </summary>
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<LogLine> log = new();

    public SoftBody2DMeshTests() => host.Engine.Log.Captured = log;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the outline as x, y pairs; the loop bound drops a trailing odd number. Only raw points
    /// are filled in, so a test that needs body.points must call Initialize itself.
    /// </summary>
    private SoftBody2DShape Body(float[] outline)
    {
        var shape = host.Engine.Scene.CreateObject("Body").AddComponent<SoftBody2DShape>();
        for (int i = 0; i + 1 < outline.Length; i += 2) shape.rawPoints.Add(new RawPoint(outline[i], outline[i + 1], true));
        return shape;
    }

    /// <summary>A mesh of the given vertices (z kept) and one triangle per three indices, on a child of <paramref name="parent"/>.</summary>
    private MeshFilter MeshObject(Transform parent, Vector3[] vertices, int[] triangles)
    {
        var mesh = new Mesh("Authored");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        var filter = host.Engine.Scene.CreateObject("Mesh", parent).AddComponent<MeshFilter>();
        filter.mesh = mesh;
        return filter;
    }

    [Fact]
    public void A_quad_over_a_square_body_binds_each_corner_and_follows_the_body_keeping_its_z()
    {
        var body = Body(Outlines.Square(0, 0));
        body.Initialize();
        // The corners are listed in a different order from the body's points, which run (0,0),
        // (0,1), (1,1), (1,0). Binding by index instead of by distance would therefore fail. The
        // differing z values show that depth plays no part in the choice.
        Vector3[] corners = [new(1, 1, 0.3f), new(0, 0, -0.2f), new(0, 1, 0.1f), new(1, 0, 0f)];
        var filter = MeshObject(body.Transform, corners, [0, 3, 1, 1, 2, 0]);
        var authored = filter.mesh!;
        var binding = filter.SceneObject.AddComponent<SoftBody2DMesh>();
        binding.shape = body;

        binding.Set();
        Assert.Equal([2, 0, 1, 3], binding.pointIndices);
        // The test never assigns meshFilter, so Set must have found the one on its own object.
        Assert.Same(filter, binding.meshFilter);

        foreach (var p in body.points) p.x += 1f;
        binding.Draw();

        var drawn = filter.mesh!;
        // Draw has to work on a separate mesh: writing into the authored one would lose the
        // original vertices and affect anything else that uses it.
        Assert.NotSame(authored, drawn);
        Assert.Equal(corners, authored.Positions.ToArray());
        // Only x and y come from the body points, here shifted by 1 in x. Each z comes from the
        // authored vertex, and the triangles carry over unchanged.
        Assert.Equal([new Vector3(2, 1, 0.3f), new(1, 0, -0.2f), new(1, 1, 0.1f), new(2, 0, 0f)], drawn.Positions.ToArray());
        Assert.Equal([0, 3, 1, 1, 2, 0], drawn.GetIndices(0).ToArray());
        Assert.Equal(Vector3.Zero, filter.Transform.Position);
    }

    [Fact]
    public void A_vertex_as_near_to_two_points_binds_to_the_earlier_one()
    {
        // Points 2 and 5 of a hexagon-like outline lie at the same distance from (0, 0).
        var body = Body([-3f, 0f, -2f, 2f, 0f, 1f, 2f, 2f, 3f, 0f, 0f, -1f]);
        body.Initialize();
        var filter = MeshObject(body.Transform, [Vector3.Zero, new(3, 0.1f, 0), new(-3, 0.1f, 0)], [0, 1, 2]);
        var binding = filter.SceneObject.AddComponent<SoftBody2DMesh>();
        binding.shape = body;

        // The origin is at distance 1 from both point 2 at (0, 1) and point 5 at (0, -1), so the
        // search must replace its best only on a strictly smaller distance.
        binding.Set();

        Assert.Equal([2, 4, 0], binding.pointIndices);
    }

    [Fact]
    public void Vertices_are_placed_by_the_mesh_objects_transform_when_binding()
    {
        var body = Body(Outlines.Square(10, 0));
        body.Initialize();
        var filter = MeshObject(body.Transform, [new(0, 0, 0), new(0.5f, 0.5f, 0), new(0, 0.5f, 0)], [0, 1, 2]);
        // Scale applies before the offset: vertex (0.5, 0.5) doubles to (1, 1) and lands on (11,
        // 1), which is point 2. The distance must be measured after this placement.
        filter.Transform.LocalPosition = new Vector3(10, 0, 0);
        filter.Transform.LocalScale = new Vector3(2, 2, 1);
        var binding = filter.SceneObject.AddComponent<SoftBody2DMesh>();
        binding.shape = body;

        binding.Set();

        Assert.Equal([0, 2, 1], binding.pointIndices);
    }

    [Fact]
    public void Drawing_skips_bindings_to_points_the_body_lacks_and_says_so_once()
    {
        var body = Body(Outlines.Square(0, 0));
        body.Initialize();
        var filter = MeshObject(body.Transform, [new(0, 0, 0), new(1, 1, 0), new(0, 1, 0)], [0, 1, 2]);
        var binding = filter.SceneObject.AddComponent<SoftBody2DMesh>();
        binding.shape = body;
        binding.meshFilter = filter;
        // Indices are written by hand in place of Set, to imitate a binding gone stale: the square
        // has points 0 to 3, so 9 is out of range. Vertex 1 then keeps its authored position while
        // the others are still drawn.
        binding.pointIndices.AddRange([0, 9, 1]);

        binding.Draw();
        binding.Draw();

        Assert.Equal([new Vector3(0, 0, 0), new(1, 1, 0), new(0, 1, 0)], filter.mesh!.Positions.ToArray());
        var line = Assert.Single(log);
        Assert.Equal("[SoftBody2DMesh] 'Body/Mesh' binds vertex 1 to point 9, but its body has 4 points; run the author command again.", line.Text);
    }

    [Fact]
    public void Mesh_vertices_become_raw_points_in_world_coordinates_appended_as_copies()
    {
        var body = Body([5f, 5f]);
        var filter = MeshObject(body.Transform, [new(0, 0, 4), new(1, 0, 4), new(0, 1, 4)], [0, 1, 2]);
        // The offset shows in the expected points: vertex (0, 0, 4) becomes (1, 2), with z
        // dropped.
        filter.Transform.LocalPosition = new Vector3(1, 2, 3);
        var maker = filter.SceneObject.AddComponent<SoftBody2DMeshToShape>();
        maker.shape = body;
        maker.add = true;

        maker.Set();

        Assert.Equal([(1f, 2f), (2f, 2f), (1f, 3f)], maker.rawPoints.Select(p => (p.x, p.y)));
        Assert.All(maker.rawPoints, p => Assert.True(p.shapeSpring));
        Assert.Equal([(5f, 5f), (1f, 2f), (2f, 2f), (1f, 3f)], body.rawPoints.Select(p => (p.x, p.y)));
        // Both lists hold equal coordinates, so this passes only if the body received separate
        // objects. Editing a point in one list then leaves the other alone.
        Assert.DoesNotContain(body.rawPoints, maker.rawPoints.Contains);
    }

    /// <summary>
    /// The object has no mesh filter. Set must then leave the maker's earlier points in place and
    /// add nothing to the body, even with add switched on.
    /// </summary>
    [Fact]
    public void Without_a_mesh_making_raw_points_changes_nothing()
    {
        var body = Body([5f, 5f]);
        var maker = body.SceneObject.AddComponent<SoftBody2DMeshToShape>();
        maker.rawPoints.Add(new RawPoint(7, 7, false));
        maker.shape = body;
        maker.add = true;

        maker.Set();

        Assert.Equal(7f, Assert.Single(maker.rawPoints).x);
        Assert.Single(body.rawPoints);
    }

    [Fact]
    public void The_authoring_steps_give_the_same_tree_when_run_again_and_an_edited_mesh_replaces_its_points()
    {
        var body = Body([5f, 5f, 5f, 6f]);
        var filter = MeshObject(body.Transform, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2]);
        var maker = filter.SceneObject.AddComponent<SoftBody2DMeshToShape>();
        maker.shape = body;
        maker.add = true;
        var binding = filter.SceneObject.AddComponent<SoftBody2DMesh>();
        binding.shape = body;

        // The second run must find the three points added by the first and replace them: the count
        // stays at 2 + 3 = 5 instead of growing to 8. The bound indices start at 2 because the two
        // hand-placed points come first.
        for (int run = 0; run < 2; run++)
        {
            SoftBody2DAuthoring.MeshToShape(body.SceneObject);
            SoftBody2DAuthoring.BindMeshes(body.SceneObject);
            Assert.Equal(5, body.rawPoints.Count);
            Assert.Equal([2, 3, 4], binding.pointIndices);
        }

        // Changing the vertices makes the old raw points differ from the mesh, so replacement
        // cannot rely on matching coordinates with the new vertices. The two hand-placed points
        // must survive.
        filter.mesh!.SetVertices([new(0, 0, 0), new(2, 0, 0), new(0, 2, 0)]);
        SoftBody2DAuthoring.MeshToShape(body.SceneObject);

        Assert.Equal([(5f, 5f), (5f, 6f), (0f, 0f), (2f, 0f), (0f, 2f)], body.rawPoints.Select(p => (p.x, p.y)));
    }
}
