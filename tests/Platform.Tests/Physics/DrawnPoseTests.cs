/*
 * Checks the two poses a body has: Position, which steps and game code change, and DrawnPosition,
 * which is interpolated for display. The tests use frames shorter than a step, so that many frames
 * fall between two steps and the poses differ. They check that drawing moves smoothly, that it
 * never feeds back into the simulation, that it gives way to switched-off interpolation and to
 * teleports, and that the follow camera uses it.
 */
using Ragdrag.Platform.CameraFollow;
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>Moving bodies are drawn between their last two steps; the game reads only the stepped poses.</summary>
public sealed class DrawnPoseTests
{
    /// <summary>
    /// Each row is a name, a time scale and a frame length. Their product is the game time per
    /// frame: 0.005 s, about 0.0069 s and 0.0025 s, so a step spans several frames.
    /// </summary>
    public static TheoryData<string, float, float> SlowAndFastFrames => new()
    {
        { "slow motion at 60 Hz", 0.3f, 1f / 60f },
        { "144 Hz display", 1f, 1f / 144f },
        { "120 Hz display in slow motion", 0.3f, 1f / 120f },
    };

    [Theory]
    [MemberData(nameof(SlowAndFastFrames))]
    public void A_falling_body_is_drawn_somewhere_new_every_frame_between_its_last_two_steps(string name, float timeScale, float frameSeconds)
    {
        using var s = new PhysicsScene();
        s.Host.FrameDeltaSeconds = frameSeconds;
        s.Host.Engine.Time.TimeScale = timeScale;
        var ball = s.Sphere("Ball", new Vector3(0, 20, 0), 0.2f, 1f);
        var child = s.Object("Marker", new Vector3(0.5f, 20, 0), ball.Transform);
        float lastStep = ball.Transform.Position.Y, stepBefore = lastStep;
        float lastDrawn = lastStep;
        // The 30 frames below zero are a warm-up: interpolation needs two finished steps, so until
        // then only the last drawn height is noted.
        for (int frame = -30; frame < 48; frame++)
        {
            s.Host.RunFrame();
            float stepped = ball.Transform.Position.Y;
            // The stepped height changes only in frames that ran a step. Then the old value
            // becomes the upper bound and the new one the lower; in other frames both stay.
            if (stepped != lastStep) (stepBefore, lastStep) = (lastStep, stepped);
            float drawn = ball.Transform.DrawnPosition.Y;
            if (frame < 0)
            {
                lastDrawn = drawn;
                continue;
            }
            Assert.True(drawn < lastDrawn, $"{name}, frame {frame}: drawn at y {drawn}, the frame before at {lastDrawn}");
            // The ball falls, so the earlier step is the higher one and the drawn height must lie
            // between the two.
            Assert.True(drawn <= stepBefore && drawn >= lastStep, $"{name}, frame {frame}: drawn at y {drawn}, outside the steps {stepBefore} and {lastStep}");
            // The ball does not turn, so the child keeps its offset of 0.5 along x, provided it is
            // drawn with its parent's drawn pose and not with the stepped one.
            var offset = child.Transform.DrawnPosition - ball.Transform.DrawnPosition;
            Assert.True(Vector3.Distance(offset, new Vector3(0.5f, 0, 0)) < 1e-4f, $"{name}: a child is drawn {offset} from its body");
            lastDrawn = drawn;
        }
    }

    [Fact]
    public void The_stepped_state_is_bit_identical_with_and_without_drawing_between_steps()
    {
        var (withPoses, withDrawnMoves) = SteppedPoses(interpolate: true);
        var (withoutPoses, withoutDrawnMoves) = SteppedPoses(interpolate: false);
        // Guards the comparison below: if no body was ever drawn off its stepped pose, equal poses
        // would prove nothing.
        Assert.True(withDrawnMoves > 0, "with interpolation some frame should draw a body off its stepped pose");
        Assert.Equal(0, withoutDrawnMoves);
        Assert.Equal(withoutPoses, withPoses);
    }

    /// <summary>Every stepped pose of a busy scene over frames of an uneven rate, bit for bit, and how often a drawn pose left its stepped one.</summary>
    private static (List<uint> Poses, int DrawnMoves) SteppedPoses(bool interpolate)
    {
        using var s = new PhysicsScene();
        s.Settings.InterpolateDrawnPoses = interpolate;
        // At 0.7 speed a frame is about 0.0049 s of game time, so frames and steps do not line up.
        s.Host.FrameDeltaSeconds = 1f / 144f;
        s.Host.Engine.Time.TimeScale = 0.7f;
        s.Ground();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 6; i++) objects.Add(s.Box($"Box{i}", new Vector3(0.1f * i, 0.3f + i * 0.55f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f));
        SceneObject? parent = null;
        for (int link = 0; link < 4; link++)
        {
            var joint = s.NestedLink($"Link{link}", new Vector3(2, 3 - link * 0.45f, 0), 0.08f, 0.45f, 1f, parent);
            var part = joint.SceneObject;
            joint.rotationDriveMode = RotationDriveMode.Slerp;
            joint.slerpDrive = new JointDrive(100f, 5f, 30f);
            joint.targetRotation = Rotations.AngleAxis(20f, Vector3.UnitZ);
            parent = part;
            objects.Add(part);
        }
        var poses = new List<uint>();
        var hits = new List<RaycastHit>();
        int drawnMoves = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            s.Host.RunFrame();
            hits.Clear();
            Ragdrag.Platform.Physics.Physics.RaycastAll(new Ray(new Vector3(-5, 0.4f, 0), Vector3.UnitX), hits);
            // The hit count goes into the list as well, so a raycast that met drawn poses instead
            // of stepped ones could show up as a difference.
            poses.Add((uint)hits.Count);
            foreach (var obj in objects)
            {
                var t = obj.Transform;
                var p = t.Position;
                var q = t.Rotation;
                // Raw bits are compared, so even a difference in the last digit or between 0 and
                // -0 counts. A frame adds 71 entries: one hit count and seven numbers for each of
                // ten objects.
                foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) poses.Add(BitConverter.SingleToUInt32Bits(f));
                if (t.DrawnPosition != p) drawnMoves++;
            }
        }
        return (poses, drawnMoves);
    }

    [Theory]
    [InlineData("interpolation is switched off")]
    [InlineData("game code moved it after the step")]
    public void A_body_is_drawn_at_its_stepped_pose_when(string situation)
    {
        using var s = new PhysicsScene();
        s.Host.FrameDeltaSeconds = 1f / 144f;
        var ball = s.Sphere("Ball", new Vector3(0, 20, 0), 0.2f, 1f);
        s.Host.RunFrames(20);
        switch (situation)
        {
            case "interpolation is switched off":
                // The frame that follows is needed for the setting to show in the drawn pose.
                s.Settings.InterpolateDrawnPoses = false;
                s.Host.RunFrame();
                break;
            default:
                s.Host.RunFrame();
                // No frame runs after this move: the drawn pose must follow at once, even though
                // the move came after the step.
                ball.Transform.Position += new Vector3(1, 0, 0);
                break;
        }
        Assert.True(ball.Transform.DrawnPosition == ball.Transform.Position, $"{situation}: drawn at {ball.Transform.DrawnPosition}, stepped at {ball.Transform.Position}");
    }

    [Fact]
    public void A_teleported_body_is_drawn_from_where_it_was_put_not_streaked_from_where_it_was()
    {
        using var s = new PhysicsScene();
        s.Host.FrameDeltaSeconds = 1f / 144f;
        var ball = s.Sphere("Ball", new Vector3(0, 20, 0), 0.2f, 1f);
        s.Host.RunFrames(20);
        // Interpolating from the old place would draw the ball on a line between the two points
        // for some frames.
        ball.Transform.Position = new Vector3(10, 5, 0);
        for (int frame = 0; frame < 6; frame++)
        {
            s.Host.RunFrame();
            var drawn = ball.Transform.DrawnPosition;
            // After 26 frames the ball falls at less than 2 m/s, which is under 0.1 m in these six
            // frames, so 0.2 m allows the fall but no streak.
            Assert.True(Vector3.Distance(drawn, new Vector3(10, 5, 0)) < 0.2f, $"frame {frame} after the teleport: drawn at {drawn}");
        }
    }

    [Fact]
    public void The_follow_camera_frames_the_drawn_pose_of_a_falling_body()
    {
        using var s = new PhysicsScene();
        s.Host.FrameDeltaSeconds = 1f / 144f;
        var ball = s.Sphere("Ball", new Vector3(0, 20, 0), 0.2f, 1f);
        var driver = s.Scene.CreateObject("MainCamera").AddComponent<CameraDriver>();
        var group = s.Scene.CreateObject("Group").AddComponent<TargetGroup>();
        group.AddMember(ball.Transform, 1f, 0.5f);
        var virtualCamera = s.Scene.CreateObject("Virtual").AddComponent<VirtualCamera>();
        virtualCamera.follow = group;
        // Without damping the camera has no lag of its own, so its height can be compared directly
        // with the ball's.
        virtualCamera.positionDamping = 0f;
        s.Host.RunFrames(20);
        for (int frame = 0; frame < 12; frame++)
        {
            s.Host.RunFrame();
            // The height passes from the ball through the group and the virtual camera to the
            // driver, and must come from the same frame's drawn pose.
            Assert.Equal(ball.Transform.DrawnPosition.Y, driver.Transform.Position.Y, 4);
        }
        // Shows that the test can tell the poses apart: in this last frame the stepped height
        // differs from the one the camera follows.
        Assert.NotEqual(ball.Transform.Position.Y, driver.Transform.Position.Y, 4);
    }
}
