/*
 * Checks the solver's self-checks from both sides: corrupted points must raise an
 * InvalidOperationException, and healthy touching bodies must not. The first test settles a circle
 * on a fixed ground, clears the step state, damages one point and triggers either the whole step
 * or the after-step check alone. The second calls the clear, the before-step check, the step and
 * the after-step check in that order, which is the order the checks rely on.
 */
namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>The step's invariant checks catch a broken state and name the body and the point.</summary>
public class SoftBody2DInvariantTests
{
    /// <summary>
    /// The flag picks the trigger: false runs the step on the damaged point, true hands it straight
    /// to the after-step check. The shift of 5 is far more than the circle's width of 1, so the
    /// point must leave the box.
    /// </summary>
    public static TheoryData<string, Action<SoftBody2DPoint>, bool, string> Breaks => new()
    {
        // Broken between the clear and the step.
        { "a position that is not a number", p => p.x = float.NaN, false, "is not finite" },
        { "an infinite velocity", p => p.vy = float.PositiveInfinity, false, "is not finite" },
        { "a point moved after the clear", p => p.x += 5f, false, "outside its body's box" },
        // Broken by the step itself: a count no inside test can leave.
        { "a crossing count past the lines", p => p.tmpHitCount = 1000, true, "crossing count of 1000" },
        { "a negative crossing count", p => p.tmpHitCount = -1, true, "crossing count of -1" },
        { "inside more bodies than there are", p => p.hitCount = 5, true, "is inside 5 bodies" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_state_stops_the_step_with_the_point_and_the_body(string what, Action<SoftBody2DPoint> breakIt, bool afterStep, string expected)
    {
        using var world = new SoftBodyWorld();
        world.Add("Ground", Outlines.Rect(-5, -1, 10, 1), s => s.physics = false);
        var body = world.Add("Circle", Outlines.Circle(0, 1, 0.5f, 16));
        world.Start();
        world.Steps(50);
        var all = world.Shapes.ToArray();
        // One flag per body, in the order of the shapes; both bodies count as active.
        var active = all.Select(_ => true).ToArray();

        world.Physics.Clear();
        // Must follow the clear, because the moved-point case relies on the box being older than
        // the move.
        breakIt(body.points[3]);
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            if (afterStep) SoftBody2DPhysics.ValidateAfterStep(all, active);
            else world.Physics.ManualUpdate();
        });

        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {error.Message}");
        Assert.Contains("point 3 of 'SoftBodies/Circle'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Bodies_that_touch_keep_every_invariant_for_thousands_of_steps()
    {
        using var world = new SoftBodyWorld();
        world.Add("Ground", Outlines.Rect(-5, -1, 10, 1), s => s.physics = false);
        world.Add("Lower", Outlines.Square(-0.5f, 0));
        world.Add("Upper", Outlines.Circle(0, 2, 0.4f, 16));
        world.Start();
        var all = world.Shapes.ToArray();
        var active = all.Select(_ => true).ToArray();

        for (int step = 0; step < 3000; step++)
        {
            world.Physics.Clear();
            SoftBody2DPhysics.ValidateBeforeStep(all, active);
            world.Physics.ManualUpdate();
            SoftBody2DPhysics.ValidateAfterStep(all, active);
        }
        // Guards against an empty pass: without contact at the end, the checks would have had
        // little to catch.
        Assert.Contains(all.SelectMany(s => s.points), p => p.hitCount > 0 || p.tmpHitCount > 0);
    }
}
