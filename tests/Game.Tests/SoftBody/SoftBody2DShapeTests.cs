/*
 * Checks how SoftBody2DShape turns raw points, lines and springs into a simulated body, and what
 * its Clear recomputes from the points. Tests fill in the raw data through world.Add, let
 * world.Start build the body, then inspect it directly. Several move points or set velocities by
 * hand and call Clear, which renews the mean angle and targets without a physics step. The later
 * tests cover building a second time, which must replace the points on success and leave them
 * alone when the raw data is invalid.
 */
namespace Ragdrag.Game.Tests.SoftBody;

public class SoftBody2DShapeTests
{
    private const float Tolerance = 1e-5f;

    [Fact]
    public void A_unit_square_gets_its_outline_springs_and_rest_centre()
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0));
        world.Start();

        Assert.Equal(4, shape.lines.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(shape.points[i], shape.lines[i].pointA);
            Assert.Same(shape.points[(i + 1) % 4], shape.lines[i].pointB);
            Assert.Same(shape.lines[i].pointA, shape.springs[i].pointA);
            Assert.Same(shape.lines[i].pointB, shape.springs[i].pointB);
            Assert.Equal(1f, shape.springs[i].l, Tolerance);
        }
        Assert.Equal(4, shape.springs.Count);
        Assert.Equal((0.5f, 0.5f), (shape.rawCX, shape.rawCY));
        // The first clear counts the origin as the previous centre.
        Assert.Equal(0.5f / SoftBody2DPhysics.deltaTime, shape.vx, 1e-3f);
    }

    [Theory]
    [InlineData(0, -1f, 0f)]
    [InlineData(1, 0f, 1f)]
    [InlineData(2, 1f, 0f)]
    [InlineData(3, 0f, -1f)]
    public void Line_normals_of_a_clockwise_outline_point_outward(int line, float normalX, float normalY)
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0));
        world.Start();

        Assert.Equal(normalX, shape.lines[line].normalX, Tolerance);
        Assert.Equal(normalY, shape.lines[line].normalY, Tolerance);
    }

    [Fact]
    public void A_vertex_normal_is_the_unnormalised_sum_of_the_unit_vectors_from_its_neighbours()
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0));
        world.Start();

        // Point 0 has neighbours (0, 1) and (1, 0). The unit vectors from them to it are (0, −1)
        // and (−1, 0), whose sum has length √2, so code using this normal must not count on length
        // 1.
        Assert.Equal(-1f, shape.points[0].normalX, Tolerance);
        Assert.Equal(-1f, shape.points[0].normalY, Tolerance);
    }

    [Theory]
    [InlineData(3, 0, true, 3, 3)] // removes the closing edge 3→0
    [InlineData(0, 3, true, 4, 4)] // reverse order matches no edge
    [InlineData(0, 2, false, 5, 5)] // adds the diagonal
    public void Raw_lines_remove_outline_edges_in_their_own_order_or_add_lines(int indexA, int indexB, bool remove, int lineCount, int springCount)
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0), s => s.rawLines.Add(new RawLine(indexA, indexB, remove)));
        world.Start();

        // Lines and springs change together: removing an edge also drops its spring, and an added
        // line brings one of its own.
        Assert.Equal(lineCount, shape.lines.Count);
        Assert.Equal(springCount, shape.springs.Count);
        if (!remove)
        {
            // Added lines go to the end of both lists, so the indices of the outline edges stay
            // put.
            Assert.Same(shape.points[indexA], shape.lines[^1].pointA);
            Assert.Equal(MathF.Sqrt(2f), shape.springs[^1].l, Tolerance);
        }
        else if (lineCount == 3)
        {
            Assert.DoesNotContain(shape.lines, l => l.pointA == shape.points[3] && l.pointB == shape.points[0]);
        }
    }

    [Fact]
    public void Raw_springs_follow_the_line_springs_with_their_current_length()
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0, 2), s => s.rawSprings.Add(new RawSpring(1, 3)));
        world.Start();

        Assert.Equal(5, shape.springs.Count);
        // Index 4 is the first place after the four line springs. Its rest length is the diagonal
        // of a square of side 2, about 2.828.
        Assert.Same(shape.points[1], shape.springs[4].pointA);
        Assert.Same(shape.points[3], shape.springs[4].pointB);
        Assert.Equal(2f * MathF.Sqrt(2f), shape.springs[4].l, Tolerance);
    }

    [Theory]
    [InlineData(-2f, 4, 2f)] // negative: the mass of each point
    [InlineData(8f, 4, 2f)] // positive: the body's mass, shared
    [InlineData(-1f, 4, 1f)]
    [InlineData(3f, 16, 0.1875f)]
    public void Mass_rule(float mass, int pointCount, float pointMass)
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Body", Outlines.Circle(0, 0, 1, pointCount), s => s.mass = mass);
        world.Start();

        // For mass 8 and four points, each gets 8 / 4 = 2; for mass 3 and sixteen, 3 / 16 =
        // 0.1875. Both are exact in a float, so no tolerance is needed.
        Assert.All(shape.points, p => Assert.Equal(pointMass, p.m));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(30f)]
    public void Turning_the_body_about_its_centre_gives_the_mean_rotation_and_matching_targets(float degrees)
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0));
        world.Start();
        float cos = MathF.Cos(degrees * MathF.PI / 180f), sin = MathF.Sin(degrees * MathF.PI / 180f);
        foreach (var p in shape.points)
        {
            float x = p.x - 0.5f, y = p.y - 0.5f;
            // Uses the offsets stored in x and y, since writing p.x first would otherwise spoil
            // the sum for p.y. At 90° the corner (0, 0) moves to (1, 0).
            p.x = 0.5f + x * cos - y * sin;
            p.y = 0.5f + x * sin + y * cos;
        }

        // Works out the mean angle from the moved points and places the targets by it; for a rigid
        // turn they should coincide with the points.
        shape.Clear();

        Assert.Equal(degrees, shape.shapeAngle, 0.05f);
        Assert.All(shape.points, p =>
        {
            Assert.Equal(p.x, p.shapeX, 1e-3f);
            Assert.Equal(p.y, p.shapeY, 1e-3f);
        });
    }

    /// <summary>
    /// Turned near half a turn with one corner a little further, the points read turns on both sides of
    /// ±180°; the mean must still be near half a turn, so the targets stay on the points.
    /// </summary>
    [Theory]
    [InlineData(178f, 4f, 0)]
    [InlineData(178f, 4f, 2)]
    [InlineData(-178f, -4f, 1)]
    [InlineData(30f, 4f, 3)]
    public void A_body_turned_near_half_a_turn_keeps_its_targets_on_its_points(float degrees, float cornerExtra, int corner)
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0));
        world.Start();
        for (int i = 0; i < shape.points.Count; i++)
        {
            var p = shape.points[i];
            // With 178° and 4° extra, one corner stands at 182°, which reads as −178°. A plain
            // mean of the readings would be (3 × 178 − 178) / 4 = 89°, while the true mean is 178
            // + 4 / 4 = 179°.
            float a = (degrees + (i == corner ? cornerExtra : 0f)) * MathF.PI / 180f;
            float x = p.x - 0.5f, y = p.y - 0.5f;
            p.x = 0.5f + x * MathF.Cos(a) - y * MathF.Sin(a);
            p.y = 0.5f + x * MathF.Sin(a) + y * MathF.Cos(a);
        }

        shape.Clear();

        float expected = degrees + cornerExtra / shape.points.Count;
        // The shortest distance between two angles, whatever full turns they differ by. The
        // remainder in C# keeps the sign, so 540 is added to make it positive before the second
        // one: −181 against 179 gives −360, then 0, then 180 − 180 = 0.
        float off = MathF.Abs(((shape.shapeAngle - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 0.1f, $"mean turn {shape.shapeAngle}, expected {expected} (mod 360)");
        // The uneven corner keeps points and targets slightly apart, hence 0.05. A mean that is
        // 90° off would put them about a whole side apart.
        Assert.All(shape.points, p => Assert.True(MathF.Sqrt((p.x - p.shapeX) * (p.x - p.shapeX) + (p.y - p.shapeY) * (p.y - p.shapeY)) < 0.05f,
            $"point ({p.x}, {p.y}) has its target at ({p.shapeX}, {p.shapeY})"));
    }

    [Theory]
    [InlineData(true, 0.75f)]
    [InlineData(false, 1f)]
    public void Drag_before_scales_moving_points_at_each_clear(bool physics, float factor)
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0), s =>
        {
            s.dragBefore = 0.25f;
            s.physics = physics;
        });
        world.Start();
        // Set after Start, so the clear done there cannot have scaled these values already. One
        // more Clear gives (1.5, −3) for a body with physics; a fixed body keeps its velocities as
        // they are.
        foreach (var p in shape.points) (p.vx, p.vy) = (2f, -4f);

        shape.Clear();

        Assert.All(shape.points, p => Assert.Equal((2f * factor, -4f * factor), (p.vx, p.vy)));
    }

    [Fact]
    public void Raw_points_are_placed_by_the_shapes_transform_at_initialize_only()
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Body", [1f, 1f, 1f, -1f]);
        shape.Transform.LocalPosition = new Vector3(10, 0, 0);
        shape.Transform.LocalScale = new Vector3(2, 2, 2);
        world.Start();

        // Scale comes before position: 1 × 2 + 10 = 12 and 1 × 2 + 0 = 2. The raw coordinates hold
        // the placed values too, not the ones typed in.
        Assert.Equal((12f, 2f), (shape.points[0].x, shape.points[0].y));
        Assert.Equal((12f, 2f), (shape.points[0].rawX, shape.points[0].rawY));

        shape.Transform.LocalPosition = new Vector3(-10, 0, 0);
        shape.Clear();
        // Moving the transform after the build has no effect on the points; it takes another
        // Initialize to read it.
        Assert.Equal(12f, shape.points[0].x);
    }

    [Fact]
    public void Initialize_again_starts_over_from_the_raw_data()
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 2));
        world.Start();
        world.Steps(50);
        var oldPoint = shape.points[0];
        Assert.NotEqual(0f, oldPoint.vy);

        shape.Initialize();

        // The points are new objects, so references kept from before an Initialize no longer
        // belong to the body.
        Assert.NotSame(oldPoint, shape.points[0]);
        Assert.All(shape.points, p => Assert.Equal((0f, 0f), (p.vx, p.vy)));
        Assert.Equal((0f, 2f), (shape.points[0].x, shape.points[0].y));
    }

    public static TheoryData<string, Action<SoftBody2DShape>, string> InvalidBodies => new()
    {
        { "no points", s => s.rawPoints.Clear(), "has no raw points" },
        { "line index", s => s.rawLines.Add(new RawLine(0, 4, false)), "raw line 0 refers to point 4, but there are only 4 raw points" },
        { "removing line index", s => s.rawLines.Add(new RawLine(7, 0, true)), "raw line 0 refers to point 7" },
        { "spring index", s => s.rawSprings.Add(new RawSpring(-1, 2)), "raw spring 0 refers to point -1" },
        { "zero-length edge", s => s.rawPoints[2] = new RawPoint(0, 1, true), "line 1 joins two points at the same place (0, 1)" },
        { "zero-length extra line", s => s.rawLines.Add(new RawLine(2, 2, false)), "line 4 joins two points at the same place" },
        { "zero mass", s => s.mass = 0f, "has mass 0" },
        { "non-finite point", s => s.rawPoints[1].y = float.NaN, "raw point 1 is at (0, NaN)" },
    };

    [Theory]
    [MemberData(nameof(InvalidBodies))]
    public void Initialize_rejects_raw_data_that_cannot_make_a_body_and_keeps_the_old_body(string _, Action<SoftBody2DShape> spoil, string message)
    {
        using var world = new SoftBodyWorld();
        var shape = world.Add("Square", Outlines.Square(0, 0));
        world.Start();
        var before = shape.points;

        // Spoiled after Start, so there is a working body to lose.
        spoil(shape);
        var error = Assert.Throws<InvalidOperationException>(shape.Initialize);

        Assert.Contains("SoftBody2DShape on 'SoftBodies/Square'", error.Message);
        Assert.Contains(message, error.Message);
        // The same list object must still be in place, so the raw data has to be checked before
        // anything of the old body is replaced.
        Assert.Same(before, shape.points);
    }
}
