/*
 * Checks the component that turns a soft body's target shape a little on every frame. Frames run
 * by the host advance the angle, while steps of the soft-body world pull the points toward the
 * turned targets, so the two clocks are driven separately. The first test reads the targets alone,
 * the second lets the points follow them, and the last covers a component with no shape assigned.
 */
namespace Ragdrag.Game.Tests.SoftBody;

public class SoftBody2DRotateShapeTests
{
    [Theory]
    [InlineData(90f, 0f, 90f)]
    [InlineData(350f, 20f, 10f)] // 370 wraps to 10
    [InlineData(-30f, 0f, 330f)]
    [InlineData(0f, 0f, 0f)]
    public void Each_frame_turns_the_targets_about_the_rest_centre_by_speed_times_frame_time(float firstSpeed, float secondSpeed, float degrees)
    {
        // With frames of one second, a speed in degrees per second equals the degrees turned in
        // that frame.
        using var host = new HeadlessHost { FrameDeltaSeconds = 1f };
        var shape = host.Engine.Scene.CreateObject("Body").AddComponent<SoftBody2DShape>();
        foreach (var (x, y) in new[] { (0f, 0f), (0f, 2f), (2f, 2f), (2f, 0f) }) shape.rawPoints.Add(new RawPoint(x, y, true));
        // With shape move off, the targets stay around the rest centre, here (1, 1), which the
        // expected values below assume.
        shape.shapeMove = false;
        shape.Initialize();
        var rotate = shape.SceneObject.AddComponent<SoftBody2DRotateShape>();
        rotate.shape = shape;

        rotate.rotateSpeed = firstSpeed;
        host.RunFrame();
        rotate.rotateSpeed = secondSpeed;
        host.RunFrame();

        float radians = degrees * MathF.PI / 180f;
        Assert.All(shape.points, p =>
        {
            float rx = p.rawX - 1f, ry = p.rawY - 1f;
            // A positive angle turns counterclockwise: at 90° the corner (0, 0) has rx = ry = −1
            // and its target lands on (2, 0).
            Assert.Equal(1f + rx * MathF.Cos(radians) - ry * MathF.Sin(radians), p.shapeX, 1e-4f);
            Assert.Equal(1f + rx * MathF.Sin(radians) + ry * MathF.Cos(radians), p.shapeY, 1e-4f);
        });
    }

    [Fact]
    public void A_body_with_shape_move_off_turns_in_place_with_its_targets()
    {
        using var world = new SoftBodyWorld(gravity: 0f);
        var body = world.Add("Square", Outlines.Square(-0.5f, -0.5f), s => s.shapeMove = false);
        world.Start();
        var rotate = body.SceneObject.AddComponent<SoftBody2DRotateShape>();
        rotate.shape = body;
        rotate.rotateSpeed = 90f;

        // Half a second of frames at 90°/s, with the soft body stepped in between.
        for (int frame = 0; frame < 30; frame++)
        {
            world.Host.RunFrame();
            world.Steps(3);
        }
        // The targets stand still only if no more frames run, so these steps let the points catch
        // up and settle before the check.
        world.Steps(200);

        // The corner that started at the bottom left has followed its target by 45° to the bottom.
        var corner = body.points[0];
        // The corner starts 0.7071 from the origin at 225°; 45° more brings it to 270°, straight
        // below the centre.
        Assert.Equal(0f, corner.x, 0.03f);
        Assert.Equal(-0.7071f, corner.y, 0.03f);
        Assert.Equal(0f, body.cx, 1e-3f);
        Assert.Equal(0f, body.cy, 1e-3f);
    }

    [Fact]
    public void Without_a_shape_it_says_so_once_and_does_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var lines = new List<LogLine>();
        host.Engine.Log.Captured = lines;
        host.Engine.Scene.CreateObject("Spinner").AddComponent<SoftBody2DRotateShape>().rotateSpeed = 10f;

        // Several frames, because a message logged on each one would also pass after a single
        // frame.
        host.RunFrames(3);

        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("[SoftBody2DRotateShape] 'Spinner' has no shape to turn; set its shape field.", line.Text);
    }
}
