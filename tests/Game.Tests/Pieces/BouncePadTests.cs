using Ragdrag.Game.Tests.Ragdoll;

namespace Ragdrag.Game.Tests.Pieces;

/// <summary>Bouncy pads launch what lands on them; a ragdoll flies off in one piece.</summary>
public sealed class BouncePadTests
{
    private static BouncePad Pad(PieceWorld world, Vector3 position, float tiltDegrees = 0f, float launchSpeed = 9f)
    {
        var pad = world.Box("Pad", position, new Vector3(2f, 0.2f, 2f));
        pad.Transform.Rotation = Rotations.FromEuler(0f, 0f, tiltDegrees);
        var component = pad.AddComponent<BouncePad>();
        component.launchSpeed = launchSpeed;
        return component;
    }

    /// <summary>The highest point the body reaches over <paramref name="frames"/>, and its velocity in the first frame it moves away from the pad.</summary>
    private static (float PeakY, Vector3 Launch) Watch(PieceWorld world, Rigidbody body, Vector3 up, int frames)
    {
        float peak = float.MinValue;
        Vector3? launch = null;
        bool fell = false;
        for (int i = 0; i < frames; i++)
        {
            world.Host.RunFrame();
            peak = MathF.Max(peak, body.Transform.Position.Y);
            float away = Vector3.Dot(body.Velocity, up);
            fell |= away < -1f;
            if (fell && launch is null && away > 0f) launch = body.Velocity;
        }
        return (peak, launch ?? Vector3.Zero);
    }

    [Theory]
    // A level pad throws the ball straight up at its speed.
    [InlineData(0f, 9f)]
    [InlineData(0f, 6f)]
    // Tilted 30° to the left (a right-hand turn about +z): its up axis leans toward -x.
    [InlineData(30f, 9f)]
    public void ABallDroppedOnThePadLeavesAlongItsUpAxisAtTheLaunchSpeed(float tilt, float speed)
    {
        using var world = new PieceWorld();
        var pad = Pad(world, new Vector3(0f, 0.5f, 0f), tilt, speed);
        var ball = world.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        var up = pad.Transform.Up;

        var (peak, launch) = Watch(world, ball, up, 90);

        // One frame of gravity has already acted on the launch speed.
        Assert.InRange(Vector3.Dot(launch, up), speed - 0.4f, speed + 0.05f);
        if (tilt > 0f) Assert.True(launch.X < -2f, $"launch {launch}");
        else Assert.InRange(launch.X, -0.05f, 0.05f);
        // It then flies freely: up from the pad's top to the height its upward speed buys.
        Assert.True(peak > 0.6f + 0.9f * launch.Y * launch.Y / (2f * 9.81f), $"peak {peak:F2}, launch {launch}");
        Assert.Empty(world.Errors());
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(-2f)]
    public void ABallCrossingThePadKeepsItsSidewaysSpeedAsItIsThrownUp(float sideways)
    {
        using var world = new PieceWorld();
        Pad(world, new Vector3(0f, 0.5f, 0f));
        // Dropped 0.8 m above the pad, it lands near the pad's middle about 0.4 s later.
        var ball = world.Ball("Ball", new Vector3(-0.4f * sideways, 1.5f, 0f));
        ball.Velocity = new Vector3(sideways, 0f, 0f);
        // Without friction the landing itself takes nothing of the sideways speed.
        var slick = new PhysicsMaterial { staticFriction = 0f, dynamicFriction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };
        ball.SceneObject.GetComponent<SphereCollider>()!.material = slick;

        var (_, launch) = Watch(world, ball, Vector3.UnitY, 60);

        Assert.InRange(launch.Y, 8.6f, 9.05f);
        Assert.InRange(launch.X, sideways - 0.05f * MathF.Abs(sideways), sideways + 0.05f * MathF.Abs(sideways));
    }

    [Fact]
    public void PlainGroundDoesNotBounce()
    {
        using var world = new PieceWorld();
        var ball = world.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        var (peak, launch) = Watch(world, ball, Vector3.UnitY, 90);
        Assert.True(launch.Y < 1f && peak <= 1.5f, $"launch {launch}, peak {peak}");
    }

    [Fact]
    public void ARagdollLandingOnThePadFliesUpWholeAndUnbroken()
    {
        using var world = new RagdollWorld();
        var pieces = world.Scene.CreateObject("Pad");
        pieces.Transform.Position = new Vector3(0f, 0.1f, 0f);
        pieces.Transform.LocalScale = new Vector3(2f, 0.2f, 2f);
        pieces.AddComponent<BoxCollider>();
        pieces.AddComponent<BouncePad>().launchSpeed = 8f;
        var ragdoll = world.Spawn(new Vector3(0f, 1.2f, 0f));
        float startHips = ragdoll.hips!.Transform.Position.Y;

        float peak = 0f;
        var headAtPeak = 0f;
        for (int i = 0; i < 80; i++)
        {
            world.Host.RunFrame();
            float y = ragdoll.hips.Transform.Position.Y;
            if (y > peak) (peak, headAtPeak) = (y, ragdoll.head!.Transform.Position.Y);
        }

        // Every part got the same push, so he rises as a body: head still above the hips at the top.
        Assert.True(peak > startHips + 1f, $"hips rose to {peak:F2} from {startHips:F2}");
        Assert.True(headAtPeak > peak, $"head {headAtPeak:F2} under hips {peak:F2} at the top");
        Assert.DoesNotContain(ragdoll.joints, j => j.breaked);
        Assert.Empty(world.Errors());
    }
}
