using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.SoftBody;

public class SoftBody2DSimulationTests
{
    [Fact]
    public void A_body_resting_on_the_ground_stays_in_the_playground_and_finite_for_20000_steps()
    {
        using var world = new SoftBodyWorld();
        world.Add("Ground", Outlines.Rect(-5, -1, 10, 1), s => s.physics = false);
        var body = world.Add("Circle", Outlines.Circle(0, 1, 0.5f, 16));
        world.Start();

        for (int step = 0; step < 20000; step++)
        {
            world.Step();
            foreach (var p in body.points)
            {
                Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.vx) && float.IsFinite(p.vy), $"point went non-finite at step {step}");
                Assert.True(p.x is > -5f and < 5f && p.y is > -0.05f and < 1.6f, $"point left the playground at step {step}: ({p.x}, {p.y})");
            }
        }
        Assert.InRange(body.cy, 0.3f, 0.55f);
        Assert.InRange(MathF.Abs(body.vy), 0f, 0.5f);
    }

    [Fact]
    public void A_body_dropped_onto_another_comes_to_rest_on_top_and_stays_apart()
    {
        using var world = new SoftBodyWorld();
        world.Add("Ground", Outlines.Rect(-5, -1, 10, 1), s => s.physics = false);
        var lower = world.Add("Lower", Outlines.Square(-0.5f, 0));
        var upper = world.Add("Upper", Outlines.Square(-0.3f, 2, 0.6f));
        world.Start();

        world.Steps(2000);
        for (int step = 0; step < 4000; step++)
        {
            world.Step();
            Assert.True(upper.minY > lower.maxY - 0.02f, $"the bodies sank into each other at step {step}: {upper.minY} vs {lower.maxY}");
            Assert.True(upper.cy - lower.cy > 0.7f, $"the upper body left its place at step {step}");
        }
        Assert.InRange(upper.cx, -0.3f, 0.3f);
    }

    [Fact]
    public void After_warm_up_a_step_allocates_nothing_and_the_contact_record_stays_bounded()
    {
        using var world = new SoftBodyWorld();
        world.Add("Ground", Outlines.Rect(-3, -1, 6, 1), s => s.physics = false);
        for (int i = 0; i < 6; i++)
            world.Add($"Body{i}", Outlines.Circle(-1.5f + 0.6f * i, 0.5f + 0.7f * (i % 2), 0.45f, 16));
        world.Start();
        world.Steps(500);
        var capacities = world.Shapes.SelectMany(s => s.points).Select(p => p.collisions.Capacity + p.prevCollisions.Capacity).ToArray();

        Assert.Equal(0, Allocations.Measure(() => world.Steps(1000)));
        Assert.Equal(capacities, world.Shapes.SelectMany(s => s.points).Select(p => p.collisions.Capacity + p.prevCollisions.Capacity));
        int others = world.Shapes.Count - 1;
        Assert.All(world.Shapes.SelectMany(s => s.points), p => Assert.InRange(p.collisions.Count + p.prevCollisions.Count, 0, 2 * others));
        Assert.Contains(world.Shapes.SelectMany(s => s.points), p => p.collisions.Count > 0);
    }
}
