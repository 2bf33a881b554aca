namespace Ragdrag.Game.Tests.Pieces;

/// <summary>Belts carry what rests on them and run their slats.</summary>
public sealed class ConveyorTests
{
    private static Conveyor Belt(PieceWorld world, Vector3 position, float speed, float turnDegrees = 0f)
    {
        var belt = world.Box("Belt", position, new Vector3(6f, 0.2f, 1f));
        belt.Transform.Rotation = Rotations.FromEuler(0f, 0f, turnDegrees);
        var conveyor = belt.AddComponent<Conveyor>();
        conveyor.speed = speed;
        return conveyor;
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(-1f)]
    [InlineData(3f)]
    public void ACrateOnTheBeltTakesUpItsSpeedAndOneBesideItStays(float speed)
    {
        using var world = new PieceWorld();
        Belt(world, new Vector3(0f, 0.1f, 0f), speed);
        var rider = world.Crate("Rider", new Vector3(0f, 0.5f, 0f));
        var bystander = world.Crate("Bystander", new Vector3(0f, 0.25f, 1.2f));

        world.Host.RunSeconds(0.5f);
        float x0 = rider.Transform.Position.X;
        world.Host.RunSeconds(0.25f);

        // Friction with the belt surface holds it back by a step's worth of sliding, about 0.1 m/s.
        Assert.InRange(rider.Velocity.X * MathF.Sign(speed), MathF.Abs(speed) - 0.2f, MathF.Abs(speed) + 0.02f);
        float moved = rider.Transform.Position.X - x0;
        Assert.InRange(moved * MathF.Sign(speed), 0.25f * MathF.Abs(speed) - 0.05f, 0.25f * MathF.Abs(speed) + 0.01f);
        Assert.True(MathF.Abs(bystander.Transform.Position.X) < 0.01f, $"bystander at {bystander.Transform.Position}");
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void ACrateLiftedOffTheBeltIsNoLongerCarried()
    {
        using var world = new PieceWorld(withGround: false);
        Belt(world, new Vector3(0f, 0.1f, 0f), 2f);
        var rider = world.Crate("Rider", new Vector3(0f, 0.5f, 0f));
        world.Host.RunSeconds(0.5f);
        Assert.True(rider.Velocity.X > 1.5f, $"rider at {rider.Velocity} on the belt");

        // Lifted high above it: the touch of the last step still pushes once, in the next.
        rider.Transform.Position = new Vector3(0f, 20f, 0f);
        world.Host.RunFrame();
        // Then thrown back against the belt's way, it flies on at that speed: nothing carries it any more.
        rider.Velocity = new Vector3(-1f, 0f, 0f);
        world.Host.RunSeconds(0.5f);

        Assert.InRange(rider.Velocity.X, -1.01f, -0.99f);
    }

    [Fact]
    public void ASlopedBeltCarriesACrateUphill()
    {
        using var world = new PieceWorld();
        // Turned 15°, its +x runs up to the right.
        Belt(world, new Vector3(0f, 1f, 0f), 1.5f, 15f);
        var rider = world.Crate("Rider", new Vector3(-1.5f, 1.0f + 1.5f * MathF.Tan(-15f * MathF.PI / 180f) + 0.4f, 0f));

        world.Host.RunSeconds(2f);

        Assert.True(rider.Transform.Position.X > 0f && rider.Transform.Position.Y > 1.1f, $"rider at {rider.Transform.Position}");
    }

    [Fact]
    public void TheSlatsRunWithTheBeltAndWrapAroundWithinTheirSpan()
    {
        using var world = new PieceWorld(withGround: false);
        var belt = Belt(world, Vector3.Zero, 1f);
        var slats = world.Scene.CreateObject("Slats");
        slats.Transform.SetParent(belt.Transform, worldPositionStays: false);
        var slat = world.Scene.CreateObject("Slat");
        slat.Transform.SetParent(slats.Transform, worldPositionStays: false);
        slat.Transform.LocalPosition = new Vector3(0.2f, 0.6f, 0f);
        belt.slats = slats.Transform;
        belt.slatSpan = 1f;

        // The belt object is 6 m long, so its unscaled local x runs six times slower: 1 m/s is 1/6 per second.
        world.Host.RunSeconds(2.4f);

        // 0.2 + 0.4 runs past the span's end at 0.5 and comes back in at its start.
        Assert.Equal(-0.4f, slat.Transform.LocalPosition.X, 2);
        Assert.Equal(0.6f, slat.Transform.LocalPosition.Y, 4);
    }
}
