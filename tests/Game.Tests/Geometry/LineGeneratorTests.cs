/*
 * Checks the tube mesh that LineGenerator builds along its child transforms: vertex and index
 * layout, joints, normals, path stages, degenerate paths and allocations. Tube makes a generator
 * with one child per marker, and Generated rebuilds it and returns its mesh. The expected numbers
 * rest on a cross-section of four corners, with eight vertices per ring when split, five when not,
 * and twelve more for the two caps. Regenerating refills the same mesh object, so a test must read
 * what it needs before the next rebuild.
 */
using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.Geometry;

public sealed class LineGeneratorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A generator whose children sit at <paramref name="markers"/>; every path stage off unless asked.</summary>
    private LineGenerator Tube(Vector3[] markers, bool stages = false)
    {
        var obj = host.Engine.Scene.CreateObject("Tube");
        var generator = obj.AddComponent<LineGenerator>();
        generator._useResample = stages;
        generator._useSpline = stages;
        generator._useResampleSpline = stages;
        // Child order is path order, which lets tests reach the second marker with GetChild(1).
        for (int i = 0; i < markers.Length; i++)
            host.Engine.Scene.CreateObject("Marker" + i, obj.Transform).Transform.LocalPosition = markers[i];
        return generator;
    }

    /// <summary>
    /// Calls Generate directly, so no frame has to run. The filter is looked up afterwards because
    /// Generate may be what adds it.
    /// </summary>
    private static Mesh Generated(LineGenerator generator)
    {
        generator.Generate();
        return generator.SceneObject.GetComponent<MeshFilter>()!.mesh!;
    }

    /// <summary>
    /// Points along +Z, two units apart: a count of 3 gives Z = 0, 2 and 4.
    /// </summary>
    private static Vector3[] Straight(int count)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = new Vector3(0f, 0f, 2f * i);
        return points;
    }

    /// <summary>
    /// The cross-section's corners in ring order, for a path that runs along +Z; other directions
    /// turn them.
    /// </summary>
    private static Vector3[] Square(float z) => [new(-1f, 1f, z), new(1f, 1f, z), new(1f, -1f, z), new(-1f, -1f, z)];

    [Fact]
    public void Two_markers_give_two_split_rings_and_two_caps()
    {
        var generator = Tube([new(0f, 0f, 0f), new(0f, 0f, 2f)]);
        var mesh = Generated(generator);
        // The filter and renderer that draw the tube are added when missing.
        Assert.NotNull(generator.SceneObject.GetComponent<MeshRenderer>());

        // Two rings of 8 and two caps of 6 make 28 vertices. The one segment has a quad between
        // each of the 7 pairs of neighbouring slots, 42 indices, and the caps add 12, giving 54.
        Assert.Equal(28, mesh.VertexCount);
        Assert.Equal(54, mesh.GetIndices(0).Length);
        var positions = mesh.Positions;
        for (int z = 0; z < 2; z++)
        {
            var corners = Square(2f * z);
            for (int i = 0; i < 4; i++)
            {
                // Slot 2i holds corner i and slot 2i + 1 the next one, so each corner appears
                // twice, once for each side that meets there. Corner 1, for example, is in slots 1
                // and 2, and the quad between those two has no width.
                Assert.Equal(corners[i], positions[8 * z + 2 * i]);
                Assert.Equal(corners[(i + 1) % 4], positions[8 * z + 2 * i + 1]);
            }
        }
        // End cap over the last ring (reversed), then the start cap over the first.
        Assert.Equal([.. Square(2f)[..3], Square(2f)[2], Square(2f)[3], Square(2f)[0], .. Square(0f)[..3], Square(0f)[2], Square(0f)[3], Square(0f)[0]],
            positions[16..].ToArray());
        // Vertices 16 to 21 are the end cap and 22 to 27 the start cap. The end cap's triangles
        // are wound backwards, so that the two caps face opposite ways.
        Assert.Equal([18, 17, 16, 21, 20, 19, 22, 23, 24, 25, 26, 27], mesh.GetIndices(0)[42..].ToArray());
    }

    [Theory]
    [InlineData(2, true, true, 8, 42)]
    [InlineData(3, true, true, 8, 42)]
    [InlineData(7, true, true, 8, 42)]
    [InlineData(3, false, true, 5, 24)]
    [InlineData(3, true, false, 8, 42)]
    [InlineData(4, false, false, 5, 24)]
    public void Counts_follow_the_ring_size(int pointCount, bool split, bool caps, int ringSize, int indicesPerSegment)
    {
        var generator = Tube(Straight(pointCount));
        generator._splitVertex = split;
        generator._gap = caps;
        var mesh = Generated(generator);

        // Vertices grow with the points and side indices with the segments, while the caps add 12
        // to both whatever the ring size. Seven split points give 8 × 7 + 12 = 68 vertices and 42
        // × 6 + 12 = 264 indices.
        Assert.Equal(ringSize * pointCount + (caps ? 12 : 0), mesh.VertexCount);
        Assert.Equal(indicesPerSegment * (pointCount - 1) + (caps ? 12 : 0), mesh.GetIndices(0).Length);
    }

    [Fact]
    public void Unsplit_rings_repeat_their_first_vertex_and_use_the_cap_indices_unchanged()
    {
        var generator = Tube([new(0f, 0f, 0f), new(0f, 0f, 2f)]);
        generator._splitVertex = false;
        var mesh = Generated(generator);

        // The fifth slot repeats the first corner, so the closing side is a quad between slots 3
        // and 4 like the others, and the second ring starts at vertex 5.
        Assert.Equal([.. Square(0f), Square(0f)[0], .. Square(2f), Square(2f)[0]], mesh.Positions[..10].ToArray());
        // Side quads between slots s and s + 1 of the two rings, then the caps.
        Assert.Equal([0, 5, 6, 6, 1, 0], mesh.GetIndices(0)[..6].ToArray());
        Assert.Equal(24 + 12, mesh.GetIndices(0).Length);
    }

    [Fact]
    public void A_right_angle_joint_lies_in_the_mitre_plane()
    {
        var mesh = Generated(Tube([new(0f, 0f, 0f), new(0f, 0f, 2f), new(2f, 0f, 2f)]));
        var positions = mesh.Positions;
        var corner = new Vector3(0f, 0f, 2f);
        // The normal is the sum of the two segment directions, +Z and +X, so the plane halves the
        // bend.
        var mitreNormal = Vector3.Normalize(new Vector3(1f, 0f, 1f));

        for (int slot = 0; slot < 8; slot++)
        {
            // Ring 0 lies around the origin, square to the first segment, so its offsets are the
            // cross-section before any bend.
            var before = positions[slot] - Vector3.Zero;
            var atJoint = positions[8 + slot] - corner;
            Assert.True(MathF.Abs(Vector3.Dot(atJoint, mitreNormal)) < 1e-5f, $"slot {slot} at {positions[8 + slot]} is off the mitre plane");
            // In the bend plane (x, z) the offset grows by 1 / cos 45°; across it (y) it stays.
            Assert.Equal(before.Y, atJoint.Y, 5);
            Assert.Equal(MathF.Abs(before.X) * MathF.Sqrt(2f), new Vector2(atJoint.X, atJoint.Z).Length(), 5);
            // The last ring is square to the last segment again.
            var atEnd = positions[16 + slot] - new Vector3(2f, 0f, 2f);
            // The quarter turn that takes +Z to +X takes +X to -Z, so slot 0's offset (-1, 1, 0)
            // becomes (0, 1, 1).
            Assert.True(Vector3.Distance(new Vector3(0f, before.Y, -before.X), atEnd) < 1e-5f, $"slot {slot} at the end is {atEnd}");
        }
    }

    [Fact]
    public void Side_and_cap_faces_point_outwards()
    {
        // The path runs along Z, then X, then Y, so the faces are checked through bends in two
        // different planes.
        var mesh = Generated(Tube([new(0f, 0f, 0f), new(0f, 0f, 2f), new(2f, 0f, 2f), new(2f, 3f, 2f)]));
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        int sideVertices = 8 * 4;
        Vector3[] path = [new(0f, 0f, 0f), new(0f, 0f, 2f), new(2f, 0f, 2f), new(2f, 3f, 2f)];

        for (int i = 0; i < sideVertices; i++)
        {
            // With eight slots to a ring, i / 8 is the path point the vertex belongs to; vertex 17
            // belongs to point 2.
            var outward = positions[i] - path[i / 8];
            Assert.True(Vector3.Dot(normals[i], outward) > 0f, $"side vertex {i} at {positions[i]} has normal {normals[i]}");
        }
        // The end cap faces along the last segment, +Y, and the start cap against the first, -Z.
        for (int i = sideVertices; i < sideVertices + 6; i++)
            Assert.True(Vector3.Distance(Vector3.UnitY, normals[i]) < 1e-5f, $"end cap normal {normals[i]}");
        for (int i = sideVertices + 6; i < sideVertices + 12; i++)
            Assert.True(Vector3.Distance(-Vector3.UnitZ, normals[i]) < 1e-5f, $"start cap normal {normals[i]}");
    }

    [Fact]
    public void The_stages_resample_and_smooth_the_markers()
    {
        var generator = Tube([new(0f, 0f, 0f), new(0f, 0f, 3f)], stages: true);
        generator._useSpline = false;
        var resampled = Generated(generator);
        // The default spacing cuts the path of length 3 into steps of 1, which puts four rings at
        // Z = 0, 1, 2 and 3.
        Assert.Equal(8 * 4 + 12, resampled.VertexCount);
        for (int ring = 0; ring < 4; ring++) Assert.Equal(ring, resampled.Positions[8 * ring].Z, 5);

        generator._useSpline = true;
        generator._resampleSplineDistance = 0.5f;
        var smoothed = Generated(generator);
        // The smoothed path is still straight and 3 long, so a spacing of 0.5 gives 6 steps and 7
        // rings, the last still on the end marker.
        Assert.Equal(8 * 7 + 12, smoothed.VertexCount);
        Assert.Equal(3f, smoothed.Positions[8 * 6].Z, 5);
    }

    [Fact]
    public void Fewer_than_two_points_leave_the_mesh_empty()
    {
        var generator = Tube(Straight(2));
        // Fills the mesh first, so the zero counts below show that old geometry is removed and not
        // just that none was made.
        Assert.Equal(28, Generated(generator).VertexCount);

        // Both markers now share one place and count as a single point, though there are still two
        // children.
        generator.Transform.GetChild(1).LocalPosition = Vector3.Zero;
        Assert.Equal(0, Generated(generator).VertexCount);

        host.Engine.Destroy(generator.Transform.GetChild(1).SceneObject);
        // Carries out the destruction without running a frame, so that one child is left when
        // Generate runs.
        host.Engine.FlushDestroyed();
        var mesh = Generated(generator);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.GetIndices(0).Length);
    }

    /// <summary>
    /// The number is the count of rings expected. Repeated markers share one ring, so four markers
    /// with one repeat give 3. Where the path turns back, the points differ and keep their rings,
    /// but the directions (0, 0, 1) and (0, 0, -1) add up to zero and define no mitre plane.
    /// </summary>
    public static TheoryData<string, Vector3[], int> Degenerate => new()
    {
        { "a zero-length first segment", [new(0f, 0f, 0f), new(0f, 0f, 0f), new(0f, 1f, 2f)], 2 },
        { "a zero-length middle segment", [new(0f, 0f, 0f), new(0f, 0f, 2f), new(0f, 0f, 2f), new(2f, 0f, 2f)], 3 },
        { "a path that turns straight back", [new(0f, 0f, 0f), new(0f, 0f, 2f), new(0f, 0f, 1f)], 3 },
        { "a straight back turn on a vertical path", [new(0f, 0f, 0f), new(0f, 2f, 0f), new(0f, -1f, 0f)], 3 },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Undefined_directions_still_give_a_finite_mesh(string because, Vector3[] markers, int rings)
    {
        var mesh = Generated(Tube(markers));

        Assert.Equal(8 * rings + 12, mesh.VertexCount);
        // Normalising a zero vector gives NaN, which would leave the counts right, so each
        // component is checked.
        foreach (var p in mesh.Positions)
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{because}: vertex {p}");
        foreach (var n in mesh.Normals)
            Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z), $"{because}: normal {n}");
    }

    [Fact]
    public void The_tube_is_built_in_the_generators_own_space()
    {
        var generator = Tube(Straight(2));
        // Moving the generator carries its markers along, so their local positions, and with them
        // the mesh, must stay the same.
        generator.Transform.Position = new Vector3(5f, 1f, 0f);
        generator.Transform.Rotation = Rotations.AngleAxis(90f, Vector3.UnitY);

        var mesh = Generated(generator);
        // The even slots of a split ring hold corners 0 to 3 once each.
        Assert.Equal(Square(0f), new[] { mesh.Positions[0], mesh.Positions[2], mesh.Positions[4], mesh.Positions[6] });
    }

    [Fact]
    public void The_tube_is_built_at_start_and_follows_its_markers_only_when_updated()
    {
        var generator = Tube(Straight(2));
        // Generate is not called here: the first frame has to build the mesh.
        host.RunFrame();
        var mesh = generator.SceneObject.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal(28, mesh.VertexCount);

        var end = generator.Transform.GetChild(1);
        end.LocalPosition = new Vector3(0f, 0f, 5f);
        host.RunFrame();
        // Vertex 8 opens the second ring. It stays at Z = 2 although its marker is now at 5,
        // because _update is still off.
        Assert.Equal(2f, mesh.Positions[8].Z);

        generator._update = true;
        host.RunFrame();
        // The mesh is refilled in place, so a reference taken earlier shows the new shape.
        Assert.Same(mesh, generator.SceneObject.GetComponent<MeshFilter>()!.mesh);
        Assert.Equal(5f, mesh.Positions[8].Z);
    }

    /// <summary>
    /// Two indices do not make a triangle, and the four corners allow only 0 to 3, so 4 and -1 lie
    /// just outside on either side.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, 1, -1 })]
    public void Cap_indices_that_are_not_whole_triangles_of_the_cross_section_fail_with_a_message(int[] gapIndices)
    {
        var generator = Tube(Straight(2));
        generator._gapIndices = [.. gapIndices];

        var error = Assert.Throws<InvalidOperationException>(generator.Generate);
        Assert.Contains("_gapIndices", error.Message);
    }

    [Fact]
    public void Regenerating_allocates_nothing_once_warmed_up()
    {
        var markers = new Vector3[50];
        for (int i = 0; i < markers.Length; i++) markers[i] = new Vector3(MathF.Sin(i * 0.4f) * 3f, i * 0.2f, i);
        var generator = Tube(markers, stages: true);
        // The warm-up calls let the working buffers grow to the size this path needs before
        // anything is measured.
        generator.Generate();
        generator.Generate();

        Assert.InRange(Allocations.AllocatingSamples(generator.Generate), 0, Allocations.NoiseSamples);
        // More than 400 vertices means more than 50 split rings, so the measured calls did real
        // work on a resampled path.
        Assert.True(generator.SceneObject.GetComponent<MeshFilter>()!.mesh!.VertexCount > 8 * 50);
    }
}
