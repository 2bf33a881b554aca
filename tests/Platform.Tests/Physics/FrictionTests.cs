/*
 * Checks how the materials of two touching colliders combine into friction and bounce. Most cases
 * are measured from motion: a box is given a speed or set on a slope, the scene is stepped, and
 * its loss of speed or its travel is compared with what the expected coefficient predicts.
 * PhysicsMaterial.Combine is also called directly to check the arithmetic of the modes.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>A 1 kg box slides along x over a floor; its deceleration shows the friction of the pair.</summary>
public sealed class FrictionTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    private static PhysicsMaterial Material(float staticFriction, float dynamicFriction, PhysicsMaterialCombine combine)
        => new() { staticFriction = staticFriction, dynamicFriction = dynamicFriction, frictionCombine = combine };

    /// <summary>
    /// When the two modes differ, the stronger one decides. Minimum beats Average in the first row
    /// (0), Multiply beats Average in the third (0.5 · 0.8 = 0.4) and Maximum beats Minimum in the
    /// fourth (0.7). The last row has a static value of 1 but expects 0.2, because a sliding box
    /// feels only the dynamic value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, PhysicsMaterialCombine.Minimum, 1f, 1f, PhysicsMaterialCombine.Average, 0f)]
    [InlineData(0f, 0f, PhysicsMaterialCombine.Average, 1f, 1f, PhysicsMaterialCombine.Average, 0.5f)]
    [InlineData(0.5f, 0.5f, PhysicsMaterialCombine.Multiply, 0.8f, 0.8f, PhysicsMaterialCombine.Average, 0.4f)]
    [InlineData(0f, 0f, PhysicsMaterialCombine.Maximum, 0.7f, 0.7f, PhysicsMaterialCombine.Minimum, 0.7f)]
    [InlineData(1f, 0.2f, PhysicsMaterialCombine.Average, 1f, 0.2f, PhysicsMaterialCombine.Average, 0.2f)]
    public void ASlidingBoxSlowsByTheCombinedDynamicFriction(float partStatic, float partDynamic, PhysicsMaterialCombine partCombine,
        float floorStatic, float floorDynamic, PhysicsMaterialCombine floorCombine, float expectedFriction)
    {
        var floor = s.Ground();
        floor.GetComponent<BoxCollider>()!.material = Material(floorStatic, floorDynamic, floorCombine);
        var box = s.Box("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        box.GetComponent<BoxCollider>()!.material = Material(partStatic, partDynamic, partCombine);
        var body = box.GetComponent<Rigidbody>()!;
        body.angularDrag = 0f;
        // The box settles first, so that the measured loss of speed comes from sliding and not
        // from landing.
        s.RunSeconds(0.5f);

        body.Velocity = new Vector3(4f, 0, 0);
        // Twelve steps are 0.2 s. Even at 0.7 the box loses only about 1.4 of its 4 m/s, so it is
        // still sliding at the end and the average is not spoilt by a stop.
        s.RunSteps(12);
        float deceleration = (4f - body.Velocity.X) / (12 * s.Step);
        Assert.InRange(deceleration, expectedFriction * 9.81f - 0.3f, expectedFriction * 9.81f + 0.3f);
    }

    [Fact]
    public void StaticFrictionHoldsABoxOnASlopeThatItsDynamicFrictionCouldNot()
    {
        // tan 20° = 0.36: between the dynamic 0.1 and the static 0.6.
        var slope = s.Box("Slope", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        slope.Transform.Rotation = Rotations.AngleAxis(20f, Vector3.UnitZ);
        var material = Material(0.6f, 0.1f, PhysicsMaterialCombine.Average);
        slope.GetComponent<BoxCollider>()!.material = material;
        // Resting on the slope's top face from the start, so it never slides to begin with.
        var onTop = new Vector3(0, -0.5f, 0) + Vector3.Transform(new Vector3(0, 0.751f, 0), slope.Transform.Rotation);
        // 0.751 along the slope's normal is half the slope's thickness (0.5), half the box (0.25)
        // and a gap of 0.001, so the two start without overlap.
        var box = s.Box("Box", onTop, new Vector3(0.5f, 0.5f, 0.5f), 1f);
        box.Transform.Rotation = slope.Transform.Rotation;
        box.GetComponent<BoxCollider>()!.material = material;
        s.RunSeconds(0.5f);
        var rest = box.Transform.Position;

        s.RunSeconds(2f);
        Assert.True(Vector3.Distance(rest, box.Transform.Position) < 0.02f, $"crept from {rest} to {box.Transform.Position}");

        // Once it slides, dynamic friction cannot stop it.
        box.GetComponent<Rigidbody>()!.Velocity = Vector3.Transform(new Vector3(-1f, 0, 0), slope.Transform.Rotation);
        // The turn about z raises the +x side, so -x is downhill. Gravity pulls with 9.81 · sin
        // 20° ≈ 3.36 m/s² and friction of 0.1 holds back 0.92, so from 1 m/s the box covers about
        // 2.2 m in a second, well over the 1.5 required.
        s.RunSeconds(1f);
        Assert.True(Vector3.Distance(rest, box.Transform.Position) > 1.5f, $"stopped at {box.Transform.Position}");
    }

    [Theory]
    [InlineData(2f, PhysicsMaterialCombine.Average, 4f, 3f)]
    [InlineData(2f, PhysicsMaterialCombine.Minimum, 4f, 2f)]
    [InlineData(2f, PhysicsMaterialCombine.Maximum, 4f, 4f)]
    [InlineData(2f, PhysicsMaterialCombine.Multiply, 4f, 8f)]
    public void CombineUsesTheStrongerMode(float a, PhysicsMaterialCombine mode, float b, float expected)
    {
        Assert.Equal(expected, PhysicsMaterial.Combine(a, mode, b, PhysicsMaterialCombine.Average));
        // The operands are swapped together with their modes, so the result must not depend on
        // which collider comes first.
        Assert.Equal(expected, PhysicsMaterial.Combine(b, PhysicsMaterialCombine.Average, a, mode));
    }

    [Fact]
    public void BouncinessCombinesLikeFriction()
    {
        s.Ground().GetComponent<BoxCollider>()!.material = new PhysicsMaterial { bounciness = 0.3f };
        var ball = s.Sphere("Ball", new Vector3(0, 3, 0), 0.25f, 1f);
        // The ball's Minimum must win over the mode left unset on the ground, giving 0.3. An
        // average would give 0.55, far outside the accepted band.
        ball.GetComponent<SphereCollider>()!.material = new PhysicsMaterial { bounciness = 0.8f, bounceCombine = PhysicsMaterialCombine.Minimum };
        var body = ball.GetComponent<Rigidbody>()!;
        float impact = 0f, rebound = 0f;
        for (int i = 0; i < 90; i++)
        {
            // The speed is read before the frame, because after the landing frame it may already
            // be the rebound. The ball falls 2.75 m and lands at about 7.3 m/s; later bounces are
            // slower, so the minimum keeps the first impact.
            float before = body.Velocity.Y;
            s.Host.RunFrame();
            impact = MathF.Min(impact, before);
            if (impact < -5f) rebound = MathF.Max(rebound, body.Velocity.Y);
        }
        Assert.InRange(rebound / -impact, 0.27f, 0.33f);
    }
}
