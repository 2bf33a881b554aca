/*
 * Loads the playground scene into a fresh headless engine for each test and lets the frame loop do
 * the stepping, drawing and input handling, with no direct calls to the driver's cycle. A test
 * runs some frames, may send pointer or key events through host.Input, and then reads bodies by
 * their path in the scene. Sixty frames stand for one second throughout. The last test works on
 * the stored scene itself and compares it with what the authoring steps produce.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>The shipped playground scene "SoftBody", run headless through the real frame loop.</summary>
public sealed class SoftBodySceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<LogLine> log = new();

    public SoftBodySceneTests()
    {
        // Set before the scene loads, so errors logged while loading are caught as well.
        host.Engine.Log.Captured = log;
        ResourceStore.Current.LoadScene("Scenes/SoftBody");
    }

    public void Dispose() => host.Dispose();

    private SoftBody2D Driver => host.Engine.Scene.Find("SoftBodies")!.GetComponent<SoftBody2D>()!;

    private SoftBody2DShape Shape(string name) => host.Engine.Scene.Find("SoftBodies/" + name)!.GetComponent<SoftBody2DShape>()!;

    /// <summary>
    /// Projects a point of the z = 0 plane through the playground's camera. The camera moves with
    /// the first body, so the result holds only for the current frame.
    /// </summary>
    private Vector2 ScreenOf(float x, float y)
    {
        var screen = Driver.Get<SoftBody2DPlayground>()!.viewCamera!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void The_bodies_fall_settle_and_stay_in_the_box_with_the_camera_on_the_first_body()
    {
        // 900 frames are 15 seconds, enough for the bodies to drop and settle.
        host.RunFrames(900);

        var shapes = Driver.physics!.shapes!;
        // The order counts: the first entry is the body the camera follows, and Tab walks the same
        // list.
        Assert.Equal(["Square", "Ground", "LeftWall", "RightWall", "Circle", "Star", "Heavy", "Light", "Spinner", "MeshBody"], shapes.Select(s => s.Name));
        foreach (var shape in shapes.Where(s => s.physics))
            Assert.All(shape.points, p => Assert.True(p.x is > -3.6f and < 3.6f && p.y is > -0.1f and < 9f, $"{shape.Name} left the box: ({p.x}, {p.y})"));
        var first = shapes[0];
        Assert.InRange(first.cy, 0.3f, 2.5f);
        Assert.Equal(first.cx, host.Engine.Scene.Find("CameraTarget")!.Transform.Position.X, 1e-3f);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void With_no_input_every_free_body_comes_to_rest_within_a_minute()
    {
        // 3600 frames, one minute; the frames run below are the 61st second.
        host.RunFrames(60 * 60);

        // The spinner is driven for ever; every other moving body must lie still on its own.
        var free = Driver.physics!.shapes!.Where(s => s.physics && s.Get<SoftBody2DRotateShape>() is null).ToArray();
        // Copies the coordinates out, because the point objects are changed in place by later
        // frames and would otherwise be compared with themselves.
        var before = free.Select(s => s.points.Select(p => new Vector2(p.x, p.y)).ToArray()).ToArray();
        host.RunFrames(60);
        for (int b = 0; b < free.Length; b++)
        {
            var points = free[b].points;
            // Takes the largest distance between a point's places before and after the second.
            // Looking at points and not at the centre also catches a body that turns on the spot.
            float travelled = points.Select((p, i) => Vector2.Distance(before[b][i], new Vector2(p.x, p.y))).Max();
            Assert.True(travelled < 0.02f, $"{free[b].Name}: a point moved {travelled} in the 61st second");
            Assert.All(points, p => Assert.True(p.x is > -3.6f and < 3.6f && p.y is > -0.1f and < 3f, $"{free[b].Name} is not on the floor: ({p.x}, {p.y})"));
        }
    }

    [Fact]
    public void The_spinner_turns_in_place_and_the_mesh_follows_its_body()
    {
        host.RunFrames(60);

        var spinner = Shape("Spinner");
        var end = spinner.points[0];
        // Direction from the rest centre to point 0 in degrees, now and at rest; the difference is
        // the turn. Atan2 stays within ±180 and nothing is wrapped here, so the turn must not
        // cross that limit.
        float angle = MathF.Atan2(end.y - spinner.rawCY, end.x - spinner.rawCX) * 180f / MathF.PI;
        float restAngle = MathF.Atan2(end.rawY - spinner.rawCY, end.rawX - spinner.rawCX) * 180f / MathF.PI;
        // One second at 60°/s.
        Assert.InRange(angle - restAngle, 50f, 70f);
        Assert.Equal(spinner.rawCX, spinner.cx, 0.25f);

        var body = Shape("MeshBody");
        var drawn = host.Engine.Scene.Find("SoftBodies/MeshBody/Mesh")!.GetComponent<MeshFilter>()!.mesh!;
        // Entry i names the body point that mesh vertex i follows, so vertices and points need not
        // share an order.
        var indices = body.mesh!.pointIndices;
        for (int i = 0; i < indices.Count; i++)
        {
            Assert.Equal(body.points[indices[i]].x, drawn.Positions[i].X, 1e-5f);
            Assert.Equal(body.points[indices[i]].y, drawn.Positions[i].Y, 1e-5f);
        }
    }

    [Fact]
    public void With_the_debug_view_off_the_bound_mesh_still_follows_its_body()
    {
        host.RunFrames(2);
        // Two frames have let the scene start; the 60 that follow run without the view, so a mesh
        // updated only while drawing would be left behind.
        Driver.draw = false;
        host.RunFrames(60);

        var body = Shape("MeshBody");
        var drawn = host.Engine.Scene.Find("SoftBodies/MeshBody/Mesh")!.GetComponent<MeshFilter>()!.mesh!;
        var indices = body.mesh!.pointIndices;
        // With no indices the loop below would check nothing and the test would pass without
        // proving anything.
        Assert.NotEmpty(indices);
        for (int i = 0; i < indices.Count; i++)
            Assert.Equal(body.points[indices[i]].y, drawn.Positions[i].Y, 1e-5f);
    }

    [Fact]
    public void The_pointer_drags_the_nearest_point_of_a_body()
    {
        host.RunFrames(120);
        var playground = Driver.Get<SoftBody2DPlayground>()!;
        var circle = Shape("Circle");
        var top = circle.points[0];
        var start = new Vector2(top.x, top.y);
        // Fixed in screen space before the drag begins; the world position it stands for shifts as
        // the camera moves.
        var pointer = ScreenOf(top.x + 0.5f, top.y + 1.5f);

        // Pressed 0.1 beside the point, so the playground has to pick the nearest one and not rely
        // on an exact hit.
        host.Input.PointerDown(ScreenOf(top.x + 0.1f, top.y));
        host.RunFrame();
        Assert.Same(top, playground.Dragged);
        host.Input.PointerMove(pointer);
        host.RunFrames(60);

        // The camera follows the first body, so the place under the pointer is read through it now.
        var ray = playground.viewCamera!.ScreenPointToRay(pointer);
        // Solves origin.Z + t * direction.Z = 0 for the plane of the bodies: with origin -10 and
        // direction 1, t is 10.
        var underPointer = ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
        Assert.True(Vector2.Distance(new Vector2(underPointer.X, underPointer.Y), new Vector2(top.x, top.y)) < 0.1f,
            $"the point at ({top.x}, {top.y}) should be under the pointer at {underPointer}");
        // The pointer went about 1.58 units from the point's start, so a point that merely wobbled
        // stays below this limit.
        Assert.True(Vector2.Distance(start, new Vector2(top.x, top.y)) > 1f, "the point should have been carried away");
        host.Input.PointerUp();
        host.RunFrame();
        Assert.Null(playground.Dragged);
    }

    [Theory]
    [InlineData(Key.D, "draw")]
    [InlineData(Key.P, "drawPoint")]
    [InlineData(Key.L, "drawLine")]
    [InlineData(Key.S, "drawSpring")]
    [InlineData(Key.T, "drawShape")]
    public void Keys_toggle_the_debug_layers(Key key, string field)
    {
        // GetField finds public fields by their exact name, so renaming a flag means changing the
        // strings above.
        var flag = typeof(SoftBody2D).GetField(field)!;
        host.RunFrame();
        Assert.True((bool)flag.GetValue(Driver)!);

        host.Input.KeyDown(key);
        host.RunFrame();
        Assert.False((bool)flag.GetValue(Driver)!);

        // A second press must switch the layer on again, which shows that the key toggles and does
        // not just clear.
        host.Input.KeyDown(key);
        host.RunFrame();
        Assert.True((bool)flag.GetValue(Driver)!);
    }

    [Fact]
    public void Tab_selects_the_next_moving_body()
    {
        host.RunFrame();
        host.Input.KeyDown(Key.Tab);
        host.RunFrame();

        // Ground and the two walls stand between Square and Circle in the list, so Tab has to pass
        // over them.
        Assert.Equal(["Circle"], Driver.physics!.shapes!.Where(s => s.selected).Select(s => s.Name));
    }

    [Fact]
    public void The_stored_scene_holds_the_results_of_the_authoring_steps()
    {
        // A store of its own, so the shared templates stay untouched.
        var store = new ResourceStore(ResourceStore.Current.ContentRoot);
        var tree = store.LoadTemplate("Scenes/SoftBody")!;

        // Both steps run on a scene that already holds their results, so they must reproduce them
        // unchanged. An edit to the scene without running them again shows up as a text difference
        // below.
        SoftBody2DAuthoring.MeshToShape(tree);
        SoftBody2DAuthoring.BindMeshes(tree);

        var stored = File.ReadAllText(Path.Combine(store.ContentRoot, "Scenes", "SoftBody.json"));
        Assert.Equal(stored, TemplateWriter.Write(tree, "Scenes/SoftBody.json", store.LoadTemplate));
    }
}
