namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>The step of <see cref="SoftBody2DPhysics"/> against the stage-by-stage reference: the results must be bit-identical.</summary>
public class SoftBody2DFastStepTests
{
    /// <summary>
    /// A pile in a narrow box, a long row where the pair search leaves most bodies out of each body's
    /// sweep, a tall stack of mixed sizes against a tall thin post, with one body far away, and bodies
    /// inside a body so tall that no distance to its lines is finite, so its pairs push along lines
    /// kept from other bodies.
    /// </summary>
    public static TheoryData<string> Layouts => new() { "pile", "long row", "tall stack", "inside a huge body" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_thousand_steps_match_the_reference_bit_for_bit(string layout)
    {
        using var fast = Build(layout);
        using var reference = Build(layout);

        for (int step = 0; step < 1000; step++)
        {
            fast.Step();
            reference.Physics.Clear();
            ReferenceSoftBody2DStep.ManualUpdate(reference.Physics.shapes!, reference.Physics.gravity);
        }

        int contacts = 0;
        for (int s = 0; s < fast.Shapes.Count; s++)
        {
            for (int i = 0; i < fast.Shapes[s].points.Count; i++)
            {
                var f = fast.Shapes[s].points[i];
                var r = reference.Shapes[s].points[i];
                string where = $"body {s} point {i}";
                Assert.True(Same(f.x, r.x) && Same(f.y, r.y), $"{where}: position ({f.x}, {f.y}) vs ({r.x}, {r.y})");
                Assert.True(Same(f.vx, r.vx) && Same(f.vy, r.vy), $"{where}: velocity ({f.vx}, {f.vy}) vs ({r.vx}, {r.vy})");
                Assert.Equal(r.hitCount, f.hitCount);
                Assert.Equal(r.tmpHitCount, f.tmpHitCount);
                Assert.Equal(r.collisions.Select(reference.LineName), f.collisions.Select(fast.LineName));
                Assert.Equal(reference.LineName(r.closestLine), fast.LineName(f.closestLine));
                Assert.True(Same(f.closestL, r.closestL) && Same(f.closestT, r.closestT), $"{where}: nearest-line values differ");
                contacts += f.hitCount;
            }
            for (int i = 0; i < fast.Shapes[s].lines.Count; i++)
            {
                var f = fast.Shapes[s].lines[i];
                var r = reference.Shapes[s].lines[i];
                Assert.True(Same(f.tmpClosestX, r.tmpClosestX) && Same(f.tmpClosestY, r.tmpClosestY) && Same(f.tmpClosestL, r.tmpClosestL) && Same(f.tmpClosestT, r.tmpClosestT),
                    $"body {s} line {i}: scratch values differ");
            }
        }
        Assert.True(contacts > 50, $"the pile should be in contact, found {contacts} points inside");
    }

    [Fact]
    public void The_inside_test_matches_the_reference_on_degenerate_and_extreme_layouts()
    {
        var random = new Random(8);
        using var world = new SoftBodyWorld();
        var a = world.Add("A", Outlines.Circle(0, 0, 1, 24));
        var b = world.Add("B", Outlines.Circle(0, 0, 1, 12));
        world.Start();
        var expected = new int[a.points.Count];
        int differences = 0, insideCount = 0;

        for (int round = 0; round < 4000; round++)
        {
            float scale = (round % 8) switch { 0 => 1e-25f, 1 => 1e16f, 2 => 3e14f, 3 => 3e19f, _ => 1f };
            foreach (var p in b.points) (p.x, p.y) = (Snap(random, scale), Snap(random, scale));
            foreach (var p in a.points) (p.x, p.y) = (Snap(random, scale), Snap(random, scale));
            if (round % 97 == 0) a.points[0].y = float.NaN;
            b.maxX = b.points.Max(p => p.x) * (round % 5 == 0 ? 0.5f : 1f);

            ReferenceSoftBody2DStep.SetHitCount(a, b);
            for (int i = 0; i < expected.Length; i++) expected[i] = a.points[i].tmpHitCount;
            world.Physics.SetHitCount(a, b);

            for (int i = 0; i < expected.Length; i++)
            {
                if (expected[i] != a.points[i].tmpHitCount) differences++;
                insideCount += expected[i] & 1;
            }
        }

        Assert.Equal(0, differences);
        Assert.True(insideCount > 1000, "the layouts should put many points inside");
    }

    /// <summary>Coordinates on a coarse grid, sometimes one unit in the last place off it, so vertices, lines and points line up exactly or nearly.</summary>
    private static float Snap(Random random, float scale)
    {
        float v = random.Next(-8, 9) * 0.25f * scale;
        return random.Next(6) switch
        {
            0 => MathF.BitIncrement(v),
            1 => MathF.BitDecrement(v),
            2 => v + (float)random.NextDouble() * 0.1f * scale,
            _ => v,
        };
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>A box with bodies of several outlines and settings dropped into it overlapping, one fixed body among them and one inactive.</summary>
    private static SoftBodyWorld Build(string layout) => layout switch
    {
        "pile" => Pile(),
        "long row" => LongRow(),
        "tall stack" => TallStack(),
        _ => InsideHugeBody(),
    };

    private static SoftBodyWorld InsideHugeBody()
    {
        var world = new SoftBodyWorld();
        world.Add("Floor", Outlines.Rect(-1, -1, 6, 1), s => s.physics = false);
        for (int i = 0; i < 8; i++)
            world.Add($"Body{i}", Outlines.Circle(0.5f + (i % 4) * 0.8f, 0.5f + (i / 4) * 0.8f, 0.5f, 10));
        // So tall that every line's length, and every distance to one, overflows; the short ray still crosses.
        world.Add("Huge", Outlines.Rect(-1, -2e19f, 6, 4e19f), s => s.physics = false);
        world.Start();
        return world;
    }

    /// <summary>
    /// Bodies of three sizes stacked in a narrow shaft beside a tall thin post, so boxes overlap across
    /// several rows of the pair search; one small body sits far off and a large one lies across the top.
    /// </summary>
    private static SoftBodyWorld TallStack()
    {
        var world = new SoftBodyWorld();
        world.Add("Floor", Outlines.Rect(-1, -1, 5, 1), s => s.physics = false);
        world.Add("Post", Outlines.Rect(1.45f, 0, 0.1f, 9), s => s.physics = false);
        world.Add("Far", Outlines.Circle(5e4f, -3e4f, 0.2f, 6));
        for (int i = 0; i < 24; i++)
        {
            float radius = (i % 3) switch { 0 => 0.25f, 1 => 0.4f, _ => 0.15f };
            float x = i % 2 == 0 ? 0.75f + (i % 4) * 0.1f : 2.2f - (i % 4) * 0.1f, y = 0.3f + i * 0.36f;
            world.Add($"Body{i}", Outlines.Circle(x, y, radius, 6 + i % 7), s => s.collisionD = 0.15f);
        }
        world.Add("Lid", Outlines.Rect(0, 9.4f, 3, 0.4f));
        world.Start();
        return world;
    }

    /// <summary>Thirty small bodies in two staggered rows falling onto a 30 m floor between walls, a fixed peg among them.</summary>
    private static SoftBodyWorld LongRow()
    {
        var world = new SoftBodyWorld();
        world.Add("Floor", Outlines.Rect(-1, -1, 32, 1), s => s.physics = false);
        world.Add("LeftWall", Outlines.Rect(-1, 0, 1, 4), s => s.physics = false);
        world.Add("RightWall", Outlines.Rect(30, 0, 1, 4), s => s.physics = false);
        world.Add("Peg", Outlines.Circle(14.2f, 0.3f, 0.3f, 8), s => s.physics = false);
        for (int i = 0; i < 30; i++)
        {
            float x = 0.5f + (i % 15) * 1.9f + (i / 15) * 0.95f, y = 0.5f + (i / 15) * 0.7f;
            world.Add($"Body{i}", Outlines.Circle(x, y, 0.45f, i % 2 == 0 ? 12 : 8), s => s.collisionD = 0.2f);
        }
        world.Start();
        return world;
    }

    private static SoftBodyWorld Pile()
    {
        var world = new SoftBodyWorld();
        world.Add("Floor", Outlines.Rect(-1, -1, 7, 1), s => s.physics = false);
        world.Add("LeftWall", Outlines.Rect(-1, 0, 1, 6), s => s.physics = false);
        world.Add("RightWall", Outlines.Rect(5, 0, 1, 6), s => s.physics = false);
        world.Add("Peg", Outlines.Circle(2.5f, 1.2f, 0.3f, 8), s => s.physics = false);
        for (int i = 0; i < 14; i++)
        {
            float x = 0.6f + (i % 5) * 0.95f, y = 0.6f + (i / 5) * 0.85f;
            int count = i % 3 == 0 ? 32 : 16;
            world.Add($"Body{i}", Outlines.Circle(x, y, 0.5f, count), s =>
            {
                s.vRate = i % 4 == 1 ? 0.2f : 0f;
                s.collisionD = i % 2 == 0 ? 0.1f : 0.3f;
                s.mass = i % 3 == 2 ? 4f : -1f;
                s.dragAfter = i % 5 == 4 ? 0.01f : 0f;
                s.shapeMove = i != 7;
                if (i % 4 == 3) s.rawSprings.Add(new RawSpring(0, count / 2));
            });
        }
        world.Start();
        world.Shapes[^1].SceneObject.SetActive(false);
        return world;
    }
}
