/*
 * Checks how a virtual camera frames a target group and how a driver picks which virtual camera
 * moves the real one. Each test builds a Rig, a portrait headless scene with a lens, a driver, a
 * group and a virtual camera that follows the group. It then places members, runs frames and reads
 * the result from the driven camera's transform and lens. Project turns world points into screen
 * coordinates from -1 to 1, so that framing can be checked as the viewer would see it.
 */
using Ragdrag.Platform.CameraFollow;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.CameraFollow;

public class FollowCameraTests
{
    /// <summary>
    /// Width over height, 0.5625, matching the Rig's screen. Below 1 the horizontal side is the
    /// narrow one and limits the framing.
    /// </summary>
    private const float Aspect = 540f / 960f;

    [Theory]
    [InlineData(FramingAdjustment.Distance)]
    [InlineData(FramingAdjustment.FieldOfView)]
    public void Camera_frames_both_members_with_the_group_centred(FramingAdjustment adjustment)
    {
        using var rig = new Rig();
        rig.Virtual.framingAdjustment = adjustment;
        var left = rig.Member("Left", new Vector3(-3, 0, 0));
        var right = rig.Member("Right", new Vector3(3, 2, 0));

        rig.Host.RunFrame();

        // Both members' spheres are on screen, and the group's centre is in the middle of it.
        foreach (var p in new[] { left.Position, right.Position })
        {
            // The camera looks straight along Z, so these four offsets reach the left, right,
            // bottom and top of each member's sphere. For the member at (3, 2, 0) the right edge
            // is x = 3.6.
            foreach (var edge in new[] { -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY })
            {
                var ndc = rig.Project(p + edge * Rig.Radius);
                Assert.InRange(ndc.X, -1f, 1f);
                Assert.InRange(ndc.Y, -1f, 1f);
            }
        }
        Assert.True(rig.Group.TryGetBoundingSphere(out var center, out var radius));
        var c = rig.Project(center);
        // A single frame is enough here, so the first framing is taken at once and not eased in.
        Assert.Equal(0f, c.X, 3);
        Assert.Equal(0f, c.Y, 3);
        // Tight, not loose: the sphere's silhouette spans the framing share of the narrow (horizontal) side.
        float silhouette = MathF.Tan(MathF.Asin(radius / Vector3.Distance(rig.Camera.Position, center)));
        Assert.Equal(rig.Driver.FieldOfView, rig.Lens.fieldOfView);
        // The field of view is vertical and in degrees; PI / 360 halves it and converts to radians
        // in one step. A view of 60 degrees gives tan 30 = 0.577, times 0.5625 = 0.325 for the
        // half-width.
        float halfWidth = MathF.Tan(rig.Lens.fieldOfView * MathF.PI / 360f) * Aspect;
        Assert.Equal(rig.Virtual.framingSize, silhouette / halfWidth, 3);
        // Following moves the camera or changes its lens but must not turn it.
        Assert.Equal(Quaternion.Identity, rig.Camera.Rotation);
    }

    [Fact]
    public void Members_with_weight_zero_or_gone_do_not_move_the_framing()
    {
        using var rig = new Rig();
        rig.Member("A", new Vector3(-1, 0, 0));
        rig.Member("B", new Vector3(2, 1, 0));
        rig.Host.RunFrame();
        var framed = rig.Camera.Position;

        var far = rig.Host.Engine.Scene.CreateObject("Far");
        far.Transform.Position = new Vector3(100, 0, 0);
        // Weight 0 with a radius of 1: the member is in the group, yet its place 100 units away
        // must not count.
        rig.Group.AddMember(far.Transform, 0f, 1f);
        var hidden = rig.Member("Hidden", new Vector3(-50, 0, 0));
        hidden.SceneObject.SetActive(false);
        var doomed = rig.Member("Doomed", new Vector3(0, 80, 0));
        SceneObject.Destroy(doomed.SceneObject);
        // Completes the destruction before the next frame, so the group is left with a member
        // whose object is gone.
        rig.Host.Engine.FlushDestroyed();
        rig.Host.RunFrames(2);

        // Any of the three extra members, if counted, would shift the camera by far more than this
        // tolerance.
        Assert.True(Vector3.Distance(framed, rig.Camera.Position) < 1e-4f, $"moved from {framed} to {rig.Camera.Position}");
        Assert.True(rig.Group.RemoveMember(far.Transform));
        Assert.Equal(-1, rig.Group.FindMember(far.Transform));
    }

    [Fact]
    public void Damping_lags_behind_a_move_then_converges_on_the_new_framing()
    {
        using var rig = new Rig();
        var mover = rig.Member("Mover", new Vector3(0, 0, 0));
        rig.Member("Anchor", new Vector3(2, 0, 0));
        rig.Host.RunFrame();
        var before = rig.Camera.Position;

        mover.Position = new Vector3(-6, 3, 0);
        rig.Host.RunFrame();
        // Taken after the move. The members stay still from here on, so the same centre serves for
        // the settled checks below.
        Assert.True(rig.Group.TryGetBoundingSphere(out var center, out _));
        var lagging = rig.Project(center);
        Assert.True(MathF.Abs(lagging.X) > 0.05f, $"the camera should lag one frame after the move, centre at {lagging}");
        // Both checks are needed: an off-centre group alone would also fit a camera that never
        // reacted.
        Assert.True(rig.Camera.Position.X < before.X, "the camera should already head toward the move");

        rig.Host.RunSeconds(5f);
        var settled = rig.Project(center);
        Assert.Equal(0f, settled.X, 3);
        Assert.Equal(0f, settled.Y, 3);
        // Works out the distance from the group's new radius with the virtual camera's own field
        // of view, so the camera must have backed away as well as moved sideways.
        float expectedDistance = VirtualCamera.DistanceToFit(RadiusOf(rig.Group), rig.Virtual.fieldOfView, Aspect, rig.Virtual.framingSize);
        Assert.Equal(expectedDistance, Vector3.Distance(rig.Camera.Position, center), 2);
    }

    [Fact]
    public void Highest_priority_drives_and_a_switch_cuts_at_once()
    {
        using var rig = new Rig();
        rig.Member("A", new Vector3(0, 0, 0));
        var otherGroupObject = rig.Host.Engine.Scene.CreateObject("OtherGroup");
        var otherGroup = otherGroupObject.AddComponent<TargetGroup>();
        var target = rig.Host.Engine.Scene.CreateObject("OtherTarget");
        target.Transform.Position = new Vector3(40, 0, 0);
        // Placed 40 units along X, so the camera's X tells which virtual camera is driving: 40 for
        // this one, 0 for the Rig's.
        otherGroup.AddMember(target.Transform, 1f, 1f);
        var other = rig.Host.Engine.Scene.CreateObject("OtherVirtual").AddComponent<VirtualCamera>();
        other.follow = otherGroup;
        other.priority = 20;

        rig.Host.RunFrame();
        Assert.Same(other, rig.Driver.Active);
        Assert.Equal(40f, rig.Camera.Position.X, 3);

        // A disabled virtual camera drops out of the choice, whatever its priority. The X check
        // after one frame also shows that the change is a cut and not a glide from 40 to 0.
        other.Enabled = false;
        rig.Host.RunFrame();
        Assert.Same(rig.Virtual, rig.Driver.Active);
        Assert.Equal(0f, rig.Camera.Position.X, 3);

        // Equal priorities: the one enabled last wins.
        other.priority = rig.Virtual.priority;
        other.Enabled = true;
        rig.Host.RunFrame();
        Assert.Same(other, rig.Driver.Active);
    }

    [Fact]
    public void A_level_being_destroyed_hands_over_to_the_next_level_in_the_same_frame()
    {
        using var rig = new Rig();
        var scene = rig.Host.Engine.Scene;
        var oldLevel = scene.CreateObject("OldLevel");
        // Makes the virtual camera part of the level, so that destroying the level takes the
        // camera with it.
        rig.Virtual.Transform.SetParent(oldLevel.Transform);
        // Higher than the new camera's default priority, so the old camera would keep driving if
        // it were still counted after its level is destroyed.
        rig.Virtual.priority = 50;
        rig.Host.RunFrame();
        Assert.Same(rig.Virtual, rig.Driver.Active);

        // Unlike the weight test, nothing flushes the destruction by hand; the one frame that
        // follows must deal with it.
        SceneObject.Destroy(oldLevel);
        var next = scene.CreateObject("NewLevel/VirtualCamera").AddComponent<VirtualCamera>();
        next.Transform.Position = new Vector3(3, 3, -3);
        rig.Host.RunFrame();

        Assert.Same(next, rig.Driver.Active);
        // The new camera has nothing to follow, so the driver copies the position it was placed
        // at.
        Assert.Equal(new Vector3(3, 3, -3), rig.Camera.Position);
    }

    [Fact]
    public void An_empty_group_leaves_the_virtual_camera_where_it_was_placed()
    {
        // The Rig's group gets no members here, so there is no sphere to frame even though follow
        // is set.
        using var rig = new Rig();
        rig.Virtual.Transform.Position = new Vector3(1, 2, -7);
        rig.Virtual.Transform.Rotation = Rotations.FromEuler(10, 0, 0);

        rig.Host.RunFrames(3);

        Assert.Equal(new Vector3(1, 2, -7), rig.Camera.Position);
        Assert.True(Rotations.Angle(Rotations.FromEuler(10, 0, 0), rig.Camera.Rotation) < 1e-3f);
        Assert.Equal(rig.Virtual.fieldOfView, rig.Driver.FieldOfView);
    }

    [Fact]
    public void Looking_at_a_group_turns_the_camera_toward_it()
    {
        using var rig = new Rig();
        // Without a follow target the position stays as placed, and looking at the group changes
        // only the rotation.
        rig.Virtual.follow = null;
        rig.Virtual.lookAt = rig.Group;
        rig.Virtual.Transform.Position = new Vector3(0, 5, -10);
        rig.Member("A", new Vector3(4, 0, 0));

        rig.Host.RunFrame();

        // The group's one member is its centre, so the expected direction runs straight from the
        // camera to (4, 0, 0).
        var toTarget = Vector3.Normalize(new Vector3(4, 0, 0) - rig.Camera.Position);
        Assert.True(Vector3.Distance(toTarget, rig.Camera.Forward) < 1e-3f, $"forward {rig.Camera.Forward}, wanted {toTarget}");
        Assert.Equal(new Vector3(0, 5, -10), rig.Camera.Position);
    }

    /// <summary>
    /// Ignores whether a sphere was found, so call it only for a group that has a counted member.
    /// </summary>
    private static float RadiusOf(TargetGroup group)
    {
        group.TryGetBoundingSphere(out _, out var radius);
        return radius;
    }

    /// <summary>A main camera with a driver, a virtual camera following a group, at 540x960.</summary>
    private sealed class Rig : IDisposable
    {
        public const float Radius = 0.6f;

        public Rig()
        {
            Host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, LogToConsole = false });
            var scene = Host.Engine.Scene;
            var cameraObject = scene.CreateObject("MainCamera");
            Lens = cameraObject.AddComponent<Camera>();
            Driver = cameraObject.AddComponent<CameraDriver>();
            var groupObject = scene.CreateObject("TargetGroup");
            Group = groupObject.AddComponent<TargetGroup>();
            var virtualObject = scene.CreateObject("VirtualCamera");
            // Starts at negative Z looking along positive Z, which puts members near Z = 0 in
            // front of the camera.
            virtualObject.Transform.Position = new Vector3(0, 1, -10);
            Virtual = virtualObject.AddComponent<VirtualCamera>();
            Virtual.follow = Group;
        }

        public HeadlessHost Host { get; }
        public Camera Lens { get; }
        public CameraDriver Driver { get; }
        public TargetGroup Group { get; }
        public VirtualCamera Virtual { get; }
        /// <summary>
        /// The transform that the driver moves, not the Camera component, which is Lens. Tests
        /// compare this with where a virtual camera should have put it.
        /// </summary>
        public Transform Camera => Driver.Transform;

        public Transform Member(string name, Vector3 position)
        {
            var obj = Host.Engine.Scene.CreateObject(name);
            obj.Transform.Position = position;
            // Full weight and the shared Radius, so members made here differ only in position and
            // the framing test can rebuild their spheres.
            Group.AddMember(obj.Transform, 1f, Radius);
            return obj.Transform;
        }

        /// <summary>Normalised device coordinates (-1..1 across the screen) of a world point seen by the driven camera.</summary>
        public Vector2 Project(Vector3 world)
        {
            var screen = Lens.WorldToScreenPoint(world);
            // A point behind the camera could still give coordinates that look on screen, so depth
            // is checked before they are used.
            Assert.True(screen.Z > 0f, $"{world} is behind the camera");
            // Maps pixels to -1..1: x = 0 gives -1, 270 gives 0 and 540 gives 1. The divisors must
            // match the screen size set in the constructor.
            return new Vector2(screen.X / 540f * 2f - 1f, screen.Y / 960f * 2f - 1f);
        }

        public void Dispose() => Host.Dispose();
    }
}
