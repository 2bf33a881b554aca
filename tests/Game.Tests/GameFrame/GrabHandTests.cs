namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The grab hand in level 1 of the real scene: grabbing through the camera ray, dragging on z = 0, releasing, and the goal.</summary>
public sealed class GrabHandTests : IDisposable
{
    private readonly GameSession game = new();

    public GrabHandTests() => game.Host.RunFrames(2);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private Level Level => Data.level!;
    private PlayerHand Hand => Level.player!.hand!;
    private SceneObject Part(string path) => Level.Transform.Find(path)!.SceneObject;

    private Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ADragGrabsTheCratePullsItTowardThePointOnThePlaneAndLetsGoOnRelease()
    {
        var crate = Part("Crate");
        var start = crate.Transform.Position;
        Host.Input.PointerDown(ScreenPointOf(start));
        Host.RunFrame();
        Assert.Same(crate.GetComponent<PlayerHandTarget>(), Hand.target);
        Assert.True(Hand.line!.Enabled);

        // Drag up and to the right, to a point 1.5 m above the floor.
        var goalPoint = new Vector3(-0.6f, 1.5f, 0f);
        var pointer = ScreenPointOf(goalPoint);
        for (int i = 1; i <= 10; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(ScreenPointOf(start), pointer, i / 10f));
            Host.RunFrame();
        }
        Assert.True(Vector3.Distance(goalPoint, Hand.targetPosition) < 1e-3f, $"target {Hand.targetPosition}");
        Assert.Equal(0f, Hand.targetPosition.Z, 4);
        Host.RunFrames(20);

        // Half a second after the pointer stopped, the crate is at the pointer.
        Assert.True(Vector3.Distance(goalPoint, crate.Transform.Position) < 0.15f, $"crate at {crate.Transform.Position}");
        Assert.Equal(2, Hand.line.PositionCount);
        Assert.Equal(Hand.targetPosition, Hand.line.GetPosition(1));

        Host.Input.PointerUp(pointer);
        Host.RunFrame();
        Assert.Null(Hand.target);
        Assert.False(Hand.line.Enabled);
        Host.RunFrames(45);
        Assert.True(crate.Transform.Position.Y < 0.6f, "a released crate falls back to the floor");
    }

    [Fact]
    public void APointerOnAColliderBelowAGrabbableBodyGrabsThatBody()
    {
        var crate = Part("Crate");
        var handle = Host.Engine.Scene.CreateObject("Handle", crate.Transform);
        handle.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        handle.AddComponent<BoxCollider>();
        Host.RunFrame();

        Host.Input.PointerDown(ScreenPointOf(handle.Transform.Position));
        Host.RunFrame();

        Assert.Same(crate.GetComponent<PlayerHandTarget>(), Hand.target);
    }

    [Fact]
    public void HitsWithoutAMarkerArePassedOverAndAPressOnNothingGrabbableHoldsNothing()
    {
        var crate = Part("Crate");
        // A collider in front of the crate that is not grabbable: the walk goes on to the crate behind it.
        var screen = Host.Engine.Scene.CreateObject("Screen");
        screen.Transform.Position = crate.Transform.Position + new Vector3(0f, 0f, -1.5f);
        screen.AddComponent<BoxCollider>().isTrigger = true;
        Host.RunFrame();

        Host.Input.PointerDown(ScreenPointOf(crate.Transform.Position));
        Host.RunFrame();
        Assert.Same(crate.GetComponent<PlayerHandTarget>(), Hand.target);
        Host.Input.PointerUp();
        Host.RunFrame();

        Host.Input.PointerDown(ScreenPointOf(new Vector3(-0.8f, -0.2f, -1.4f)));
        Host.RunFrame();
        Assert.Null(Hand.target);
        var before = Hand.targetPosition;
        Host.Input.PointerMove(ScreenPointOf(new Vector3(0f, 2f, 0f)));
        Host.RunFrames(3);
        Assert.Equal(before, Hand.targetPosition);
    }

    [Fact]
    public void ABodyEnteringTheGoalRaisesTheClearFlagThroughItsTrigger()
    {
        var ball = Part("Ball");
        var goal = Part("Goal");
        // The goal as described: anything counts, at once (level 1's own goal counts only him).
        var settings = goal.GetComponent<LevelGoal>()!;
        settings.counts = TriggerCounts.Anything;
        settings.settleSeconds = 0f;
        Assert.False(Level.clearLevel);

        ball.Transform.Position = goal.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Assert.True(Host.RunUntil(() => Level.clearLevel, 30), "the ball never reached the goal");

        // Well inside the level's first second, so the flag came from the goal.
        Assert.True(Time.FrameCount < 40, $"frame {Time.FrameCount}");
    }
}
