/*
 * Checks the soft-body solver's arithmetic against results worked out by hand. The tests build a
 * SoftBodyWorld, add bodies from flat x, y outlines and call Start, which makes the points, lines
 * and springs. They then disturb that state where needed and either take a single Step or call one
 * stage of SoftBody2DPhysics directly. Gravity, springs or the shape pull are switched off where
 * they would blur the number under test. A change to the solver's constants or to its order of
 * work shows up here as a wrong number.
 */
namespace Ragdrag.Game.Tests.SoftBody;

public class SoftBody2DPhysicsTests
{
    /// <summary>
    /// Absolute tolerance for values that pass through several float operations; asserts without it
    /// demand exact equality.
    /// </summary>
    private const float Tolerance = 1e-5f;
    /// <summary>
    /// Read from the solver so that expectations follow its time step. The spring test is the
    /// exception: its 5 m/s is written out for a step of 0.005.
    /// </summary>
    private static readonly float Dt = SoftBody2DPhysics.deltaTime;

    [Fact]
    public void A_free_point_falls_by_one_semi_implicit_euler_step()
    {
        using var world = new SoftBodyWorld();
        var body = world.Add("Point", Outlines.Point(0, 3));
        world.Start();

        world.Step();

        var p = body.points[0];
        // The new velocity is also the one that moves the point, hence Dt squared below: at Dt =
        // 0.005 the point drops 9.81 × 0.000025 ≈ 0.000245 in its first step. An explicit Euler
        // step would leave y at 3.
        Assert.Equal((0f, -9.81f * Dt), (p.vx, p.vy));
        Assert.Equal(3f - 9.81f * Dt * Dt, p.y, 1e-6f);
        Assert.Equal(0f, p.x);
    }

    [Fact]
    public void A_stretched_spring_accelerates_both_ends_by_its_stretch_toward_each_other()
    {
        using var world = new SoftBodyWorld(gravity: 0f);
        var body = world.Add("Spring", [0f, 0f, 1f, 0f], s =>
        {
            // Two points give the outline edges 0→1 and 1→0. Removing the closing one leaves a
            // single spring; with both, the force would double.
            s.rawLines.Add(new RawLine(1, 0, true));
            // A negative mass is the mass of each point, so both ends weigh 2.
            s.mass = -2f;
            s.springD = 0f;
            s.shapeSpring = false;
        });
        world.Start();
        Assert.Single(body.springs);
        // The rest length of 1 was taken in Start, so moving the point afterwards creates a
        // stretch of exactly 1.
        body.points[1].x = 2f;

        world.Step();

        // 1000 × 1 m stretch × mass 2 = 2000 N on each end; 2000 / 2 × 0.005 = 5 m/s.
        Assert.Equal(5f, body.points[0].vx, Tolerance);
        Assert.Equal(-5f, body.points[1].vx, Tolerance);
        Assert.Equal(0f, body.points[0].vy);
    }

    [Fact]
    public void Drag_after_of_one_stops_a_body_that_meets_nothing()
    {
        using var world = new SoftBodyWorld();
        var body = world.Add("Square", Outlines.Square(0, 5), s => s.dragAfter = 1f);
        world.Start();
        foreach (var p in body.points) (p.vx, p.vy) = (3f, 1f);
        var before = body.points.Select(p => (p.x, p.y)).ToArray();

        world.Step();

        // Gravity acts in this step too, so the drag must scale the velocity by 1 − 1 = 0 after
        // gravity is added and before the points move. Otherwise the speeds or the positions
        // compared next would change.
        Assert.All(body.points, p => Assert.Equal((0f, 0f), (p.vx, p.vy)));
        Assert.Equal(before, body.points.Select(p => (p.x, p.y)).ToArray());
    }

    [Theory]
    [InlineData(1f, 0f, true)] // touching at x
    [InlineData(0f, 1f, true)] // touching at y
    [InlineData(-1f, -1f, true)] // touching corners
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.001f, 0f, false)]
    [InlineData(0f, -1.001f, false)]
    public void Bounding_boxes_that_only_touch_are_tested(float offsetX, float offsetY, bool hit)
    {
        using var world = new SoftBodyWorld();
        var a = world.Add("A", Outlines.Square(0, 0));
        var b = world.Add("B", Outlines.Square(offsetX, offsetY));
        world.Start();

        // Both are unit squares, so an offset of 1 makes the edges coincide and 1.001 leaves a gap
        // of 0.001. The comparison has to include equality and give the same answer with the
        // bodies swapped.
        Assert.Equal(hit, SoftBody2DPhysics.HasAABBHit(a, b));
        Assert.Equal(hit, SoftBody2DPhysics.HasAABBHit(b, a));
    }

    /// <summary>
    /// The ray runs from the point toward positive x, which is why a point left of the square
    /// counts 2 and one to its right counts 0. An odd count reads as inside. The rows on edges and
    /// vertices pin how ties are counted, so changing a &lt; to a &lt;= in the crossing test shows
    /// up here.
    /// </summary>
    public static TheoryData<string, float, float, int> RayCrossings => new()
    {
        { "square", 0.5f, 0.5f, 1 }, // inside
        { "square", 1.5f, 0.5f, 0 }, // right of the body
        { "square", -1f, 0.5f, 2 }, // left of the body
        { "square", 1f, 0.5f, 1 }, // on a line: the ray starts on it
        { "square", 0f, 0.5f, 2 },
        { "square", 0.5f, 1f, 1 }, // along the horizontal top line: only the right line's end counts
        { "square", -1f, 1f, 2 }, // along the top line: both vertical lines' ends
        { "square", 0.5f, 0f, 1 },
        { "diamond", 1f, 1f, 2 }, // through the right vertex: both of its lines count
        { "diamond", -1f, 1f, 4 }, // through both side vertices
        { "diamond", 1f, 1.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(RayCrossings))]
    public void The_inside_test_counts_ray_crossings(string shape, float x, float y, int crossings)
    {
        using var world = new SoftBodyWorld();
        var point = world.Add("Point", Outlines.Point(x, y));
        var body = world.Add("Body", shape == "square" ? Outlines.Square(0, 0) : [0f, 1f, 1f, 2f, 2f, 1f, 1f, 0f]);
        world.Start();

        // Called on its own, without a Step, so that tmpHitCount still holds the raw count. The
        // count is written to the points of the first body, tested against the lines of the
        // second.
        world.Physics.SetHitCount(point, body);

        Assert.Equal(crossings, point.points[0].tmpHitCount);
    }

    /// <summary>
    /// Columns are body, point x and y, index of the nearest line, then the expected places of the
    /// point, line end A and line end B. In the first row the point rises by half of 0.1 to 0.95,
    /// while the line gives way by 0.05 × 0.7 = 0.035 at A and 0.05 × 0.3 = 0.015 at B.
    /// </summary>
    public static TheoryData<string, float, float, int, Vector2, Vector2, Vector2> PositionCorrections => new()
    {
        // Nearest line: the top (0,1)→(1,1) at depth 0.1, T = 0.3: the ends share the push 0.35 : 0.15.
        { "square", 0.3f, 0.9f, 1, new(0.3f, 0.95f), new(0f, 0.965f), new(1f, 0.985f) },
        // In a notch, the nearest infinite line's foot lies beyond its B end (T = 1.25): only B moves.
        { "notch", 2.5f, 1.12f, 1, new(2.5f, 1.11f), new(0f, 1.1f), new(2f, 1.11f) },
    };

    [Theory]
    [MemberData(nameof(PositionCorrections))]
    public void A_point_inside_moves_half_its_depth_and_the_nearest_lines_ends_move_by_the_lever_rule(
        string shape, float x, float y, int nearestLine, Vector2 point, Vector2 lineA, Vector2 lineB)
    {
        using var world = new SoftBodyWorld(gravity: 0f);
        var a = world.Add("Point", Outlines.Point(x, y));
        var b = world.Add("Body", shape == "square" ? Outlines.Square(0, 0) : [0f, 0f, 0f, 1.1f, 2f, 1.1f, 2f, 2f, 3f, 2f, 3f, 0f],
            s => s.shapeSpring = false);
        world.Start();

        world.Step();

        var p = a.points[0];
        var line = b.lines[nearestLine];
        Assert.Equal(1, p.hitCount);
        Assert.Equal([line], p.collisions);
        AssertAt(point, p);
        AssertAt(lineA, line.pointA);
        AssertAt(lineB, line.pointB);
    }

    [Fact]
    public void The_impulse_against_a_fixed_line_uses_the_fixed_factor_and_collision_damping()
    {
        using var world = new SoftBodyWorld(gravity: 0f);
        var a = world.Add("Point", Outlines.Point(0.3f, 0.9f));
        var b = world.Add("Fixed", Outlines.Square(0, 0), s => s.physics = false);
        world.Start();
        // The point is already leaving through the top line at 2, and the impulse still applies,
        // so it is slowed rather than sped up.
        a.points[0].vy = 2f;

        world.Step();

        // j = (0 − 2) × 1.5 / (1/1 + 1/1) = −1.5; v = (2 − 1.5) × (1 − 0.1).
        var p = a.points[0];
        Assert.Equal(0.45f, p.vy, Tolerance);
        // The correction is half the depth even though the line cannot take the other half: 0.9
        // becomes 0.95, and the damped velocity then carries the point on.
        Assert.Equal(0.95f + 0.45f * Dt, p.y, Tolerance);
        Assert.Equal(0f, p.vx);
        Assert.Equal(Outlines.Square(0, 0), b.points.SelectMany(q => new[] { q.x, q.y }).ToArray());
        Assert.All(b.points, q => Assert.Equal((0f, 0f), (q.vx, q.vy)));
    }

    [Fact]
    public void Two_overlapping_squares_are_resolved_in_both_orders_in_one_step()
    {
        using var world = new SoftBodyWorld(gravity: 0f);
        var a = world.Add("A", Outlines.Square(0, 0));
        var b = world.Add("B", Outlines.Square(0.8f, 0.7f));
        world.Start();

        world.Step();

        // A's corner (1, 1) is nearest to B's left line; B's corner (0.8, 0.7), tested after A's push,
        // is nearest to A's line from its moved corner down to (1, 0).
        Assert.Equal([0, 0, 1, 0], a.points.Select(p => p.hitCount));
        Assert.Equal([1, 0, 0, 0], b.points.Select(p => p.hitCount));
        Assert.Equal([b.lines[0]], a.points[2].collisions);
        Assert.Equal([a.lines[2]], b.points[0].collisions);
        Assert.True(a.points[2].x < 1f && b.points[0].x > 0.8f, "both corners were pushed back out");
    }

    [Fact]
    public void An_inactive_body_neither_moves_nor_collides_but_is_still_cleared()
    {
        using var world = new SoftBodyWorld();
        var hidden = world.Add("Hidden", Outlines.Square(0, 0));
        var falling = world.Add("Falling", Outlines.Square(0.5f, 0.5f));
        world.Start();
        hidden.SceneObject.SetActive(false);
        // A made-up count that no contact could explain: finding 0 after the step proves that the
        // clearing reaches inactive bodies too.
        hidden.points[0].hitCount = 7;

        world.Step();

        Assert.Equal(0, hidden.points[0].hitCount);
        Assert.Equal(Outlines.Square(0, 0), hidden.points.SelectMany(q => new[] { q.x, q.y }).ToArray());
        Assert.All(falling.points, p =>
        {
            Assert.Equal(0, p.hitCount);
            // The squares overlap by half a side, so any contact would have changed this velocity;
            // plain free fall shows that the hidden body was skipped.
            Assert.Equal(-9.81f * Dt, p.vy, Tolerance);
        });
    }

    private static void AssertAt(Vector2 expected, SoftBody2DPoint p)
    {
        Assert.Equal(expected.X, p.x, Tolerance);
        Assert.Equal(expected.Y, p.y, Tolerance);
    }
}
