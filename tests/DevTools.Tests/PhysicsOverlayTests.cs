/*
 * Checks the lines and dots that the physics overlay computes, without drawing them. Each test
 * gets its own physics scene, overlay and camera, since xUnit makes a new instance per test. A
 * test sets up objects, runs frames if forces or contacts matter, and calls Build, which replaces
 * the previous segments and dots with those for the given camera. Results are then picked out by
 * colour and compared with world points projected through the same camera.
 */
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Tests.Physics;
using Ragdrag.Platform.Raylib;

namespace Ragdrag.DevTools.Tests;

public sealed class PhysicsOverlayTests : IDisposable
{
    private readonly PhysicsScene physics = new();
    private readonly PhysicsOverlay overlay = new();
    private readonly Camera camera;

    public PhysicsOverlayTests()
    {
        // The camera stands ten units from the play plane z = 0 and looks along +z; expected
        // positions in the tests come from its projection.
        var eye = physics.Object("Camera", new Vector3(0, 1, -10));
        eye.Tag = Camera.MainCameraTag;
        camera = eye.AddComponent<Camera>();
    }

    public void Dispose() => physics.Dispose();

    /// <summary>
    /// Matches the colour exactly, so a count is for one kind of thing only as long as no other
    /// kind in the scene shares its colour.
    /// </summary>
    private List<PhysicsOverlay.Segment> SegmentsOf(Color color)
    {
        var list = new List<PhysicsOverlay.Segment>();
        foreach (var s in overlay.Segments) if (s.Color == color) list.Add(s);
        return list;
    }

    /// <summary>
    /// Rounds to whole pixels and drops duplicates, so the order and direction of segments do not
    /// matter: the 24 ends of a box's 12 edges come down to its 8 corners.
    /// </summary>
    private static HashSet<(int, int)> Ends(IEnumerable<PhysicsOverlay.Segment> segments)
        => segments.SelectMany(s => new[] { s.A, s.B }).Select(p => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y))).ToHashSet();

    /// <summary>
    /// Rounds just as Ends does, so the two sets can be compared directly.
    /// </summary>
    private HashSet<(int, int)> Projected(IEnumerable<Vector3> corners)
        => corners.Select(camera.WorldToScreenPoint).Select(p => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y))).ToHashSet();

    [Fact]
    public void Colliders_are_outlined_where_the_camera_sees_them_in_the_colour_of_their_kind()
    {
        // The crate is given no mass and shows as static, while the ball's mass makes it a body.
        // Centre (-2, 1, 0) and size 2 put the crate's corners at x -3 and -1, y 0 and 2, z -1 and
        // 1.
        physics.Box("Crate", new Vector3(-2, 1, 0), new Vector3(2, 2, 2));
        physics.Sphere("Ball", new Vector3(2, 1, 0), 0.5f, mass: 1f);
        var goal = physics.Box("Goal", new Vector3(0, 3, 0), Vector3.One);
        goal.GetComponent<BoxCollider>()!.isTrigger = true;
        physics.Box("RightWall", new Vector3(4, 0, 0), new Vector3(1, 10, 100));
        overlay.Build(physics.Scene, camera);

        var crate = SegmentsOf(PhysicsOverlay.StaticColor);
        Assert.Equal(12, crate.Count);
        var corners = from x in new[] { -3f, -1f } from y in new[] { 0f, 2f } from z in new[] { -1f, 1f } select new Vector3(x, y, z);
        Assert.Equal(Projected(corners), Ends(crate));

        var ball = SegmentsOf(PhysicsOverlay.BodyColor);
        Assert.Equal(20, ball.Count);
        var centre = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        // The radius in pixels is the distance between the projected centre and a point 0.5 to its
        // right, the ball's radius. Each of the 20 segments must start within half a pixel of that
        // circle.
        float radius = (camera.WorldToScreenPoint(new Vector3(2.5f, 1, 0)) - centre).X;
        foreach (var s in ball) Assert.Equal(radius, Vector2.Distance(s.A, new Vector2(centre.X, centre.Y)), 0.5f);

        Assert.Equal(12, SegmentsOf(PhysicsOverlay.TriggerColor).Count);
        // A wall shows as its cut through the play plane, a rectangle at z = 0.
        var wall = SegmentsOf(PhysicsOverlay.WallColor);
        Assert.Equal(4, wall.Count);
        Assert.Equal(Projected(from x in new[] { 3.5f, 4.5f } from y in new[] { -5f, 5f } select new Vector3(x, y, 0)), Ends(wall));
    }

    [Fact]
    public void Lines_behind_the_camera_are_cut_at_its_near_plane()
    {
        // The box reaches from z = -50 to 50, past the camera at z = -10, so its long edges cross
        // the near plane. Projected uncut, their ends behind the camera would give meaningless
        // screen points.
        physics.Box("Tunnel", new Vector3(0, 0, 0), new Vector3(1, 1, 100));
        overlay.Build(physics.Scene, camera);
        Assert.Equal(8, overlay.SegmentCount); // the face behind the camera is dropped, the four long edges are cut
        // One NaN or infinity among the four coordinates makes their sum non-finite, so a single
        // test covers them all.
        foreach (var s in overlay.Segments)
            Assert.True(float.IsFinite(s.A.X + s.A.Y + s.B.X + s.B.Y) && MathF.Abs(s.A.X) < 1e5f && MathF.Abs(s.B.Y) < 1e5f, $"{s}");
        // Without a camera the build succeeds and leaves both lists empty; the eight segments from
        // before must not linger.
        overlay.Build(physics.Scene, null);
        Assert.Equal((0, 0), (overlay.SegmentCount, overlay.DotCount));
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 0f, 0f)]  // cannot break: its own colour
    [InlineData(200f, 0f, 0.15f)]                 // about 10 N of 200: green
    [InlineData(12f, 0.7f, 0.95f)]                // about 10 N of 12: red-orange
    public void A_joint_is_coloured_by_its_load_against_its_break_force(float breakForce, float leastLoad, float mostLoad)
    {
        var ball = physics.Sphere("Hanging", new Vector3(0, 2, 0), 0.2f, mass: 1f);
        var joint = ball.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.anchor = new Vector3(0, 0.5f, 0);
        joint.breakForce = breakForce;
        // By now the joint carries the ball's weight, 1 kg × 9.81. That is a load of about 0.05
        // against 200 N and 0.82 against 12 N, each inside its row's range.
        physics.Host.RunFrames(30);
        Assert.False(joint.IsBroken);
        var color = PhysicsOverlay.LoadColor(joint);
        if (float.IsPositiveInfinity(breakForce)) Assert.Equal(PhysicsOverlay.UnbreakableJointColor, color);
        else
        {
            // Load l shows as (2l, 1, 0.2) below one half and as (1, 2 - 2l, 0.2) above it.
            float load = color.G >= 0.999f ? color.R / 2f : 1f - color.G / 2f;
            // Traced for 12 N: a load of 0.82 shows as (1, 0.36, 0.2) and reads back as 1 - 0.36 /
            // 2 = 0.82. For 200 N, 0.05 shows as (0.1, 1, 0.2) and reads back as 0.1 / 2.
            Assert.InRange(load, leastLoad, mostLoad);
        }
        overlay.Build(physics.Scene, camera);
        Assert.Equal(color, SegmentsOf(color).Single(s => s.Color == color).Color);
        Assert.Equal(2, overlay.Dots.ToArray().Count(d => d.Color == color)); // both anchors
    }

    [Fact]
    public void Contacts_show_where_a_resting_box_presses_the_ground_with_its_weight()
    {
        physics.Ground();
        physics.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 2f);
        physics.Host.RunFrames(60);
        var contacts = new List<ContactSample>();
        physics.World.GetContacts(contacts);
        Assert.InRange(contacts.Count, 3, 8);
        foreach (var c in contacts)
        {
            Assert.Equal(0f, c.Point.Y, 0.05f);
            // The sign is dropped because the normal may point up or down, depending on which of
            // the two bodies it is taken from.
            Assert.Equal(1f, MathF.Abs(c.Normal.Y), 0.01f);
        }
        // The forces share the weight of 2 kg, 19.6 N, and their sum may be off by a quarter of
        // it, about 4.9 N.
        Assert.Equal(2f * 9.81f, contacts.Sum(c => c.Force), 2f * 9.81f * 0.25f);

        overlay.Build(physics.Scene, camera);
        Assert.Equal(contacts.Count, overlay.Dots.ToArray().Count(d => d.Color == PhysicsOverlay.ContactColor));
        Assert.Equal(contacts.Count, SegmentsOf(PhysicsOverlay.ContactColor).Count);
    }

    [Fact]
    public void Markers_add_their_dots_after_the_physics()
    {
        overlay.Markers = new OneDot();
        overlay.Build(physics.Scene, camera);
        // The scene holds nothing but the camera, so the marker's dot has to be the only one.
        var dot = Assert.Single(overlay.Dots.ToArray());
        var at = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new Vector2(at.X, at.Y), dot.At);
    }

    private sealed class OneDot : IPhysicsOverlayMarkers
    {
        /// <summary>
        /// Gives a world position; the overlay projects it with the camera of the build in
        /// progress.
        /// </summary>
        public void AddMarkers(PhysicsOverlay overlay) => overlay.AddDot(Vector3.Zero, 4f, Color.White);
    }

    [Fact]
    public void Building_the_overlay_every_frame_allocates_nothing_once_warm()
    {
        physics.Ground();
        for (int i = 0; i < 5; i++) physics.Box("Crate" + i, new Vector3(i - 2, 0.5f + i, 0), Vector3.One, mass: 1f);
        var ball = physics.Sphere("Ball", new Vector3(0, 4, 0), 0.3f, mass: 1f);
        var joint = ball.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.breakForce = 1000f;
        var capsule = physics.Object("Capsule", new Vector3(3, 2, 0)).AddComponent<CapsuleCollider>();
        capsule.height = 1.5f;
        var mesh = physics.Object("Mesh", new Vector3(-4, 1, 0)).AddComponent<MeshCollider>();
        // With the mesh and the capsule, the box, the sphere and the joint, one build goes through
        // every shape used in these tests.
        mesh.sharedMesh = MeshLibrary.For(physics.Host.Engine).Get("Cube");
        overlay.Markers = new OneDot();
        // Two seconds let the boxes come to rest, so the world has made every contact it will keep.
        for (int i = 0; i < 120; i++)
        {
            physics.Host.RunFrame();
            overlay.Build(physics.Scene, camera);
        }
        int allocating = Allocations.AllocatingSamples(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                physics.Host.RunFrame();
                overlay.Build(physics.Scene, camera);
            }
        });
        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
        // Guards against an empty pass: an overlay that built nothing would allocate nothing
        // either.
        Assert.True(overlay.SegmentCount > 100, $"{overlay.SegmentCount} segments");
    }
}
