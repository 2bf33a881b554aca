/*
 * Steps small soft-body scenes for long stretches and checks how they behave overall: a resting
 * body stays bounded, a dropped one settles on another, a deformed free ring loses energy, and a
 * warmed-up step stops allocating. Each test builds its own world, adds bodies, calls Start and
 * only then steps or disturbs the points. InternalEnergy serves the energy test, which compares
 * averages over long windows because single steps swing too much.
 */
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
                // The ground's top is y = 0, so -0.05 allows slight sinking. The circle starts
                // with its top at 1.5, so 1.6 catches a bounce that gains height.
                Assert.True(p.x is > -5f and < 5f && p.y is > -0.05f and < 1.6f, $"point left the playground at step {step}: ({p.x}, {p.y})");
            }
        }
        // An undeformed circle of radius 0.5 would rest with its centre at 0.5; the lower limit
        // leaves room for sagging.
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

        // Lets the fall and the first bounces pass, so the strict limits below apply only to the
        // settled stack.
        world.Steps(2000);
        for (int step = 0; step < 4000; step++)
        {
            world.Step();
            Assert.True(upper.minY > lower.maxY - 0.02f, $"the bodies sank into each other at step {step}: {upper.minY} vs {lower.maxY}");
            // If the upper body slid off to the ground, the two centres would come to similar
            // heights and this gap would be lost.
            Assert.True(upper.cy - lower.cy > 0.7f, $"the upper body left its place at step {step}");
        }
        // Its centre starts at x = -0.3 + 0.6 / 2 = 0, so this allows a drift of half its side
        // either way.
        Assert.InRange(upper.cx, -0.3f, 0.3f);
    }

    /// <summary>
    /// A free ring (no gravity, nothing to hit), squashed and set breathing or tumbling, must lose
    /// internal energy: no ten seconds hold more than the ten before, and the last a small part of the first.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(-0.01f, false)]
    [InlineData(-1f, true)]
    [InlineData(-0.01f, true)]
    public void A_perturbed_free_body_loses_internal_energy_over_a_minute(float mass, bool tumbling)
    {
        using var world = new SoftBodyWorld(gravity: 0f);
        var ring = world.Add("Ring", Outlines.Circle(0, 0, 0.5f, 16), s => s.mass = mass);
        world.Start();
        for (int i = 0; i < ring.points.Count; i++)
        {
            var p = ring.points[i];
            // Stretches and flattens the ring about its centre at the origin, which loads the
            // springs and the shape pull. A point at (0.5, 0) moves to (0.65, 0).
            p.x *= 1.3f;
            p.y *= 0.8f;
            if (tumbling)
            {
                // Uneven kicks that set it turning well past half a turn.
                p.vx = MathF.Sin(i * 2.3f);
                p.vy = MathF.Cos(i * 1.7f);
            }
            else
            {
                // Breathing out along x and in along y: no net momentum, no turn.
                p.vx = 2f * p.x;
                p.vy = -2f * p.y;
            }
        }

        const int window = 2000; // ten seconds of steps
        var energies = new List<double>();
        for (int w = 0; w < 6; w++)
        {
            double sum = 0;
            for (int step = 0; step < window; step++)
            {
                world.Step();
                // Summing over the window evens out the exchange between motion and stored energy,
                // which would make single readings rise and fall.
                sum += InternalEnergy(ring);
            }
            // A NaN or infinity from a single step stays in the sum, so one check per window is
            // enough.
            Assert.True(double.IsFinite(sum), $"the energy went non-finite in second {10 * w} to {10 * w + 10}");
            energies.Add(sum / window);
        }

        string trace = string.Join(", ", energies.Select(e => e.ToString("G4", System.Globalization.CultureInfo.InvariantCulture)));
        // A steady turn keeps its energy but for a wobble of rounding; once a hundred-thousandth of the start is left the rest is rounding, which may wobble.
        for (int w = 1; w < energies.Count; w++)
            Assert.True(energies[w] <= energies[w - 1] * 1.01 || energies[w] < 1e-5 * energies[0], $"the mean energy rose in window {w}: {trace}");
        // Slow decay would satisfy the window-to-window comparison, so this also demands that the
        // last mean be under a fifth of the first.
        Assert.True(energies[^1] < 0.2 * energies[0], $"the body kept too much energy: {trace}");
    }

    /// <summary>Kinetic energy about the centre of mass, plus the springs' and the shape pull's stored energy (both scale with the point's mass).</summary>
    private static double InternalEnergy(SoftBody2DShape shape)
    {
        double mass = 0, momentumX = 0, momentumY = 0;
        foreach (var p in shape.points)
        {
            mass += p.m;
            momentumX += p.m * p.vx;
            momentumY += p.m * p.vy;
        }
        // Taking out the mean velocity ignores drift of the whole body. With equal masses moving
        // at 3 and 1, the mean is 2 and only +1 and -1 count. Rotation is not taken out, so a
        // turning ring still holds energy.
        double cvx = momentumX / mass, cvy = momentumY / mass;
        double energy = 0;
        foreach (var p in shape.points)
        {
            double dvx = p.vx - cvx, dvy = p.vy - cvy;
            energy += 0.5 * p.m * (dvx * dvx + dvy * dvy);
            // Distance from the point to its shape target; the pull stores half of stiffness times
            // mass times this distance squared.
            double tx = p.shapeX - p.x, ty = p.shapeY - p.y;
            energy += 0.5 * shape.shapeK * p.m * (tx * tx + ty * ty);
        }
        foreach (var s in shape.springs)
        {
            double dx = s.pointB.x - s.pointA.x, dy = s.pointB.y - s.pointA.y;
            // Positive when longer than the rest length s.l, negative when shorter; squaring makes
            // both store energy. A spring of rest length 0.2 now 0.25 long counts 0.05.
            double stretch = Math.Sqrt(dx * dx + dy * dy) - s.l;
            energy += 0.5 * shape.springK * s.pointA.m * stretch * stretch;
        }
        return energy;
    }

    [Fact]
    public void After_warm_up_a_step_allocates_nothing_and_the_contact_record_stays_bounded()
    {
        using var world = new SoftBodyWorld();
        world.Add("Ground", Outlines.Rect(-3, -1, 6, 1), s => s.physics = false);
        // Two staggered rows: neighbours are 0.6 apart across and 0.7 in height, about 0.92
        // between centres, just over the 0.9 diameter. They start clear of each other and make
        // contact as they fall.
        for (int i = 0; i < 6; i++)
            world.Add($"Body{i}", Outlines.Circle(-1.5f + 0.6f * i, 0.5f + 0.7f * (i % 2), 0.45f, 16));
        world.Start();
        world.Steps(500);
        // ToArray fixes the numbers now; a lazy query would read the later capacities and compare
        // them with themselves.
        var capacities = world.Shapes.SelectMany(s => s.points).Select(p => p.collisions.Capacity + p.prevCollisions.Capacity).ToArray();

        Assert.InRange(Allocations.AllocatingSamples(() => world.Steps(1000)), 0, Allocations.NoiseSamples);
        // Catches a contact list that grew during the measured steps even if the allocation count
        // stayed within the noise limit.
        Assert.Equal(capacities, world.Shapes.SelectMany(s => s.points).Select(p => p.collisions.Capacity + p.prevCollisions.Capacity));
        int others = world.Shapes.Count - 1;
        // Allows one entry per other body in each of the two lists: with seven bodies, 2 * 6 = 12.
        Assert.All(world.Shapes.SelectMany(s => s.points), p => Assert.InRange(p.collisions.Count + p.prevCollisions.Count, 0, 2 * others));
        // Without a recorded contact the limits above would hold trivially.
        Assert.Contains(world.Shapes.SelectMany(s => s.points), p => p.collisions.Count > 0);
    }
}
