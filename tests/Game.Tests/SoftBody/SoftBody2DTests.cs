/*
 * Exercises the soft-body driver in a headless engine and reads its effects from the bodies, the
 * camera target and the debug mesh. The constructor builds a fresh scene for each test: driver and
 * physics on one object, debug renderer on a child. A test then adds outlines with Body, sets the
 * draw flags, calls StartLevel and runs Frame, which does one clear, step and draw cycle and hands
 * back the mesh. Bodies must exist before StartLevel, because that call gathers them and fills
 * their points.
 */
using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>The driver: finding and starting its parts, the step cycle, the camera target and the debug view.</summary>
public sealed class SoftBody2DTests : IDisposable
{
    /// <summary>
    /// The channels are 235/255 and 4/255 as floats; the tests compare colours without a tolerance,
    /// so the digits matter.
    /// </summary>
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>
    /// Vertices per point disc: the centre first, then the rim. The offsets into the mesh are
    /// computed from this count and the label's.
    /// </summary>
    private const int DiscVertices = 10;
    private const int LabelVertices = 4;

    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly SoftBody2D driver;
    private readonly Transform target;

    /// <summary>
    /// Gravity is zero so that points move only by the velocities a test sets and by contact
    /// between bodies.
    /// </summary>
    public SoftBody2DTests()
    {
        var root = host.Engine.Scene.CreateObject("SoftBodies");
        driver = root.AddComponent<SoftBody2D>();
        root.AddComponent<SoftBody2DPhysics>().gravity = 0f;
        host.Engine.Scene.CreateObject("DebugView", root.Transform).AddComponent<SoftBody2DRenderer>();
        target = host.Engine.Scene.CreateObject("CameraTarget").Transform;
        driver.cameraTarget = target;
        driver.draw = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the outline as x, y pairs; a trailing odd value would be ignored. It only fills
    /// rawPoints, while points stays empty until the driver starts the body.
    /// </summary>
    private SoftBody2DShape Body(string name, float[] outline, bool selected = false)
    {
        var shape = host.Engine.Scene.CreateObject(name, driver.Transform).AddComponent<SoftBody2DShape>();
        for (int i = 0; i + 1 < outline.Length; i += 2) shape.rawPoints.Add(new RawPoint(outline[i], outline[i + 1], true));
        shape.selected = selected;
        return shape;
    }

    /// <summary>
    /// Needs StartLevel first, since Clear throws on a driver that is not started.
    /// </summary>
    private Mesh Frame()
    {
        driver.Clear();
        driver.ManualUpdate();
        driver.Draw();
        return driver.renderer!.SceneObject.GetComponent<MeshFilter>()!.mesh!;
    }

    [Fact]
    public void Start_level_finds_the_parts_and_starts_every_active_body_once()
    {
        var first = Body("First", Outlines.Square(2, 3));
        var hidden = Body("Hidden", Outlines.Square(0, 0));
        hidden.SceneObject.SetActive(false);

        driver.StartLevel();
        var physics = driver.physics!;
        // The second call must change nothing: a repeated start that added the outline again would
        // leave 8 points instead of 4.
        driver.StartLevel();

        Assert.Same(physics, driver.physics);
        Assert.Same(driver.renderer, physics.renderer);
        Assert.Equal([first], physics.shapes);
        Assert.Equal(4, first.points.Count);
        Assert.Empty(hidden.points);
    }

    [Fact]
    public void Manual_update_steps_the_bodies_and_puts_the_camera_target_on_the_first_bodys_centre()
    {
        var first = Body("First", Outlines.Square(2, 3));
        Body("Second", Outlines.Square(-4, 0));
        driver.StartLevel();
        // Equal velocities shift the square as a whole, so its springs stay at their starting
        // lengths.
        first.points.ForEach(p => p.vx = 1f);

        Frame();

        // The target holds the centre from before the movement, (2 + 3) / 2 and (3 + 4) / 2,
        // although the points have already moved on by one deltaTime. The second body's centre
        // would be (-3.5, 0.5).
        Assert.Equal(new Vector3(2.5f, 3.5f, 0f), target.Position);
        Assert.Equal(2f + SoftBody2DPhysics.deltaTime, first.points[0].x, 1e-4f);
    }

    [Fact]
    public void Without_start_level_the_cycle_says_what_to_call()
    {
        var error = Assert.Throws<InvalidOperationException>(driver.Clear);
        Assert.Equal("SoftBody2D on 'SoftBodies' is not started: call StartLevel once before Clear, ManualUpdate and Draw.", error.Message);
    }

    [Fact]
    public void Start_level_without_a_renderer_names_what_is_missing()
    {
        SceneObject.Destroy(driver.Get<SoftBody2DRenderer>()!.SceneObject);
        // Runs a frame after the destroy, so that StartLevel searches a scene the renderer's
        // object has left.
        host.RunFrame();

        var error = Assert.Throws<InvalidOperationException>(driver.StartLevel);
        Assert.Equal("SoftBody2D on 'SoftBodies' needs a SoftBody2DRenderer on its object or an active descendant.", error.Message);
    }

    [Theory]
    [InlineData(false, "yellow")]
    [InlineData(true, "red")] // found inside the other body in this step
    public void A_selected_bodys_point_is_a_disc_with_its_black_index_label_nearer_than_the_lines(bool overlapped, string disc)
    {
        Body("Selected", Outlines.Square(0, 0), selected: true);
        // The other body covers the selected one's corner 3 at (1, 0), or lies far away.
        var other = Body("Other", overlapped ? Outlines.Square(0.8f, -0.5f) : Outlines.Square(10, 10));
        driver.drawPoint = true;
        driver.StartLevel();

        var mesh = Frame();

        var body = driver.physics!.shapes![0];
        // The selected body is drawn first, each point taking 10 + 4 = 14 vertices, so point 3
        // starts at vertex 42.
        int start = 3 * (DiscVertices + LabelVertices);
        var centre = mesh.Positions[start];
        // Compared with the point's current position rather than (1, 0), because contact with the
        // other body may have moved it.
        Assert.Equal(body.points[3].x, centre.X, 1e-5f);
        Assert.Equal(body.points[3].y, centre.Y, 1e-5f);
        Assert.Equal(-0.01f, centre.Z, 1e-6f);
        // Vertex 0 of a disc is its centre and vertex 1 lies on the rim, so their distance is the
        // radius.
        Assert.Equal(0.1f, Vector3.Distance(centre, mesh.Positions[start + 1]), 1e-5f);
        Assert.Equal(disc == "red" ? Color.Red : Yellow, mesh.Colors[start]);
        for (int i = start + DiscVertices; i < start + DiscVertices + LabelVertices; i++)
        {
            Assert.Equal(Color.Black, mesh.Colors[i]);
            Assert.Equal(-0.01f, mesh.Positions[i].Z, 1e-6f);
        }
        // The other body's discs carry no labels and are white unless inside.
        int otherStart = 4 * (DiscVertices + LabelVertices);
        // 4 * 14 = 56 vertices for the selected body plus 4 * 10 = 40 for the other make 96.
        Assert.Equal(4 * (DiscVertices + LabelVertices) + 4 * DiscVertices, mesh.VertexCount);
        Assert.Equal(other.points[0].hitCount > 0 ? Color.Red : Color.White, mesh.Colors[otherStart]);
    }

    /// <summary>
    /// Each row gives the layer, whether the body is selected, the expected colour and the expected
    /// depth. Selection changes the colour of lines and targets but not of springs.
    /// </summary>
    public static TheoryData<string, bool, Color, float> LayerColours => new()
    {
        { "springs", true, Yellow, 0f },
        { "springs", false, Yellow, 0f },
        { "lines", true, Yellow, 0f },
        { "lines", false, Color.White, 0f },
        { "targets", true, Color.Black, -0.01f },
        { "targets", false, Yellow, -0.01f },
    };

    [Theory]
    [MemberData(nameof(LayerColours))]
    public void Each_layer_has_its_colour_and_depth(string layer, bool selected, Color colour, float z)
    {
        Body("Body", Outlines.Square(0, 0), selected);
        driver.drawSpring = layer == "springs";
        driver.drawLine = layer == "lines";
        driver.drawShape = layer == "targets";
        driver.StartLevel();

        var mesh = Frame();

        // One disc per target point gives 40 vertices; springs or lines give 16 for the square.
        // The exact count also shows that no other layer was drawn, which lets the checks below
        // cover the whole mesh.
        Assert.Equal(layer == "targets" ? 4 * DiscVertices : 4 * 4, mesh.VertexCount);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(colour, c));
        Assert.All(mesh.Positions.ToArray(), p => Assert.Equal(z, p.Z, 1e-6f));
    }

    [Fact]
    public void With_the_view_off_nothing_is_drawn()
    {
        Body("Body", Outlines.Square(0, 0), selected: true);
        // Every layer is on and the body is selected, so the master switch alone can keep the mesh
        // empty.
        driver.drawPoint = driver.drawLine = driver.drawSpring = driver.drawShape = true;
        driver.draw = false;
        driver.StartLevel();

        Assert.Equal(0, Frame().VertexCount);
    }

    [Fact]
    public void A_frame_of_the_whole_cycle_allocates_nothing_after_warm_up()
    {
        // Circles of radius 1 with centres 1.5 apart overlap between x = 0.5 and x = 1, so the
        // warm-up also goes through the contact code.
        Body("Selected", Outlines.Circle(0, 0, 1, 16), selected: true);
        Body("Other", Outlines.Circle(1.5f, 0, 1, 16));
        driver.drawPoint = driver.drawLine = driver.drawSpring = driver.drawShape = true;
        driver.StartLevel();
        for (int i = 0; i < 200; i++) Frame();

        // Measured only after the warm-up, when buffers have had 200 frames to reach their size. A
        // few allocating samples, up to NoiseSamples, are tolerated.
        Assert.InRange(Allocations.AllocatingSamples(() =>
        {
            for (int i = 0; i < 200; i++) Frame();
        }), 0, Allocations.NoiseSamples);
    }
}
