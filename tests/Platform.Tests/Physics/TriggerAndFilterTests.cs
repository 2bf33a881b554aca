/*
 * Drops bodies through small scenes to check trigger events, ignored pairs and ignored layers.
 * Each test builds shapes in the PhysicsScene, puts a HookRecorder on a shape it watches, steps
 * the simulation and then compares recorded events, and in several cases resting heights, with
 * exact expectations. Shapes given a mass fall, while zones, shelves and walls are built without
 * one and stay put. Recorders go on before stepping starts, since they must see the first contact.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

using Physics = Ragdrag.Platform.Physics.Physics;

public sealed class TriggerAndFilterTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so bodies from one test are not in the scene
    /// of the next.
    /// </summary>
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void ABallFallingThroughATriggerEntersOnceStaysAndExitsOnceUnslowed()
    {
        s.Ground();
        // The zone spans y 2.5 to 3.5, so the ball of radius 0.25 starts clear of it and first
        // touches when its centre reaches 3.75.
        var zone = s.Box("Zone", new Vector3(0, 3, 0), new Vector3(2, 1, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneHooks = zone.AddComponent<HookRecorder>();
        var ball = s.Sphere("Ball", new Vector3(0, 6, 0), 0.25f, 1f);
        var ballHooks = ball.AddComponent<HookRecorder>();

        s.RunSeconds(1.5f);

        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball" }, zoneHooks.Calls);
        Assert.Equal(new[] { "trigger enter Zone", "trigger exit Zone", "collision enter Ground" }, ballHooks.Calls);
        // Stays are counted apart from Calls, which is why the exact lists above hold no stay
        // entries.
        Assert.True(zoneHooks.TriggerStays > 3);
        Assert.InRange(ball.Transform.Position.Y, 0.23f, 0.27f);
    }

    [Fact]
    public void ABodyAsleepInsideATriggerStaysInside()
    {
        s.Ground();
        var zone = s.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var hooks = zone.AddComponent<HookRecorder>();
        // The cube fills y 0 to 0.5, wholly inside the zone's 0 to 1, so it can come to rest
        // without leaving.
        var box = s.Box("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);

        s.RunSeconds(4f);

        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping, "the box never slept");
        Assert.Equal(new[] { "trigger enter Box" }, hooks.Calls);
        // A sleeping body still earns one stay per step, so ten more steps must add exactly ten.
        int stays = hooks.TriggerStays;
        s.RunSteps(10);
        Assert.Equal(stays + 10, hooks.TriggerStays);
    }

    [Fact]
    public void TwoStaticCollidersNeverReportAnOverlap()
    {
        var zone = s.Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var hooks = zone.AddComponent<HookRecorder>();
        // The wall covers x 0 to 1 and the zone x -1 to 1, so they do overlap; neither has a mass,
        // so no event may follow.
        s.Box("Wall", new Vector3(0.5f, 0, 0), new Vector3(1, 1, 1));
        s.RunSteps(5);
        Assert.Empty(hooks.Calls);
    }

    /// <summary>
    /// Public because C# requires a public method's parameter types to be at least as accessible as
    /// the method.
    /// </summary>
    public enum Separation { None, IgnoredPair, IgnoredLayers }

    [Theory]
    [InlineData(Separation.None, 2.35f)]
    [InlineData(Separation.IgnoredPair, 0.25f)]
    [InlineData(Separation.IgnoredLayers, 0.25f)]
    public void IgnoredPairsAndLayersPassThroughEachOther(Separation separation, float restingY)
    {
        s.Ground();
        // The resting height tells what stopped the ball: the shelf's top at 2.1 plus the radius
        // gives 2.35, while the ground gives 0.25.
        var shelf = s.Box("Shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        var zone = s.Box("Zone", new Vector3(0, 3.5f, 0), new Vector3(2, 0.5f, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneHooks = zone.AddComponent<HookRecorder>();
        var ball = s.Sphere("Ball", new Vector3(0, 4.5f, 0), 0.25f, 1f);
        var shelfCollider = shelf.GetComponent<BoxCollider>()!;
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        switch (separation)
        {
            case Separation.IgnoredPair:
                Physics.IgnoreCollision(ballCollider, shelfCollider);
                Physics.IgnoreCollision(ballCollider, zone.GetComponent<BoxCollider>()!);
                // Asked with the arguments swapped, because an ignored pair has no order.
                Assert.True(Physics.GetIgnoreCollision(shelfCollider, ballCollider));
                break;
            case Separation.IgnoredLayers:
                ball.Layer = 9;
                // The ground is left off layer 10, so the ball still lands on it after passing the
                // zone and the shelf.
                shelf.Layer = zone.Layer = 10;
                Physics.IgnoreLayerCollision(9, 10);
                Assert.True(Physics.GetIgnoreLayerCollision(10, 9));
                break;
        }

        s.RunSeconds(2f);

        Assert.InRange(ball.Transform.Position.Y, restingY - 0.03f, restingY + 0.03f);
        Assert.Equal(separation == Separation.None ? 1 : 0, zoneHooks.TriggerEnters);
    }

    [Fact]
    public void IgnoringAPairThatRestsOnEachOtherDropsTheTopOne()
    {
        s.Ground();
        var shelf = s.Box("Shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        var ball = s.Sphere("Ball", new Vector3(0, 2.35f, 0), 0.25f, 1f);
        var hooks = ball.AddComponent<HookRecorder>();
        s.RunSeconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 2.32f, 2.38f);

        // The contact already exists here, so ignoring the pair has to end it, report the exit and
        // set a resting ball falling.
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, shelf.GetComponent<Collider>()!);
        s.RunSeconds(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.22f, 0.28f);
        Assert.Equal(new[] { "collision enter Shelf", "collision exit Shelf", "collision enter Ground" }, hooks.Calls);

        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, shelf.GetComponent<Collider>()!, ignore: false);
        Assert.False(Physics.GetIgnoreCollision(ball.GetComponent<Collider>()!, shelf.GetComponent<Collider>()!));
    }
}
