namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The grab rules of a level, on the crate of level 1 in the real scene: off by default; a reach line, a region, a hold time, grabs per attempt, each shown where it applies.</summary>
public sealed class GrabLimitTests : IDisposable
{
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private Level Level => Data.level!;
    private PlayerHand Hand => Level.player!.hand!;
    private SceneObject Crate => Level.Transform.Find("Crate")!.SceneObject;

    /// <summary>Level 1 started with <paramref name="rules"/> set on its template.</summary>
    private void Start(Action<GrabRules>? rules = null)
    {
        var template = Data.game!.level.Transform.GetChild(0).SceneObject.GetComponent<Level>()!;
        rules?.Invoke(template.grab);
        Host.RunFrames(2);
    }

    private Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the crate and drags it toward <paramref name="to"/> over 20 frames; the pointer stays down.</summary>
    private void GrabCrateAndDragTo(Vector3 to)
    {
        var from = ScreenPointOf(Crate.Transform.Position);
        Host.Input.PointerDown(from);
        Host.RunFrame();
        for (int i = 1; i <= 20; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, ScreenPointOf(to), i / 20f));
            Host.RunFrame();
        }
    }

    private void Release()
    {
        Host.Input.PointerUp(Host.Engine.Input.PointerPosition);
        Host.RunFrame();
    }

    private string GrabsLeftText => game.Scene.FindFirst<LevelUiGrabsLeft>()!.text.text;

    [Fact]
    public void WithoutRulesTheHandHoldsAnythingAnywhereForAsLongAsAndAsOftenAsItLikes()
    {
        Start();
        for (int grab = 0; grab < 4; grab++)
        {
            GrabCrateAndDragTo(new Vector3(-1.7f, 4f, 0f));
            Host.RunFrames(240);
            Assert.Same(Crate.GetComponent<PlayerHandTarget>(), Hand.target);
            Release();
            Host.RunFrames(40);
        }
        Assert.Equal(4, Hand.Grip.Grabs);
        Assert.Equal(-1, Hand.Grip.GrabsLeft);
        Assert.Equal("", GrabsLeftText);
        Assert.Null(Level.Transform.Find("ReachLine"));
        Assert.Null(Level.Transform.Find("GripRing"));
    }

    public static TheoryData<float, float, float> Reaches => new()
    {
        // reach height, region right edge (0 = no region), drag target x: the crate must slip on the way
        { 1.2f, 0f, -1.7f },
        { float.PositiveInfinity, -1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void AHeldPartSlipsWhereItLeavesTheReach(float height, float regionRight, float toX)
    {
        Start(r =>
        {
            r.reachHeight = height;
            if (regionRight != 0f) (r.reachMin, r.reachMax) = (new Vector2(-5f, -1f), new Vector2(regionRight, 6f));
        });
        var to = new Vector3(toX, float.IsFinite(height) ? 3f : 0.5f, 0f);
        float highest = float.MinValue, rightmost = float.MinValue;
        var from = ScreenPointOf(Crate.Transform.Position);
        Host.Input.PointerDown(from);
        Host.RunFrame();
        Assert.NotNull(Hand.target);
        for (int i = 1; i <= 40 && Hand.target is not null; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, ScreenPointOf(to), Math.Min(1f, i / 20f)));
            Host.RunFrame();
            if (Hand.target is null) break;
            highest = Math.Max(highest, Crate.Transform.Position.Y);
            rightmost = Math.Max(rightmost, Crate.Transform.Position.X);
        }

        Assert.Null(Hand.target);
        // The grip is judged at the start of each physics step, so the part may end a frame one step of travel past the line.
        const float step = 0.25f;
        if (float.IsFinite(height))
        {
            Assert.True(highest <= height + step, $"held up to {highest} m");
            var line = Level.Transform.Find("ReachLine")!.SceneObject.GetComponent<LineRenderer>()!;
            Assert.Equal(height, line.GetPosition(0).Y);
            Assert.True(line.color.A < 0.5f, "the reach line is faint");
        }
        else
        {
            Assert.True(rightmost <= regionRight + step, $"held as far right as {rightmost} m");
            Assert.Equal(5, Level.Transform.Find("ReachRegion")!.SceneObject.GetComponent<LineRenderer>()!.PositionCount);
        }
    }

    [Fact]
    public void AGripLastsItsHoldTimeAndItsRingRunsOut()
    {
        Start(r => r.holdSeconds = 1f);
        var ring = Level.Transform.Find("GripRing")!.SceneObject.GetComponent<LineRenderer>()!;
        Assert.False(ring.Enabled);
        GrabCrateAndDragTo(new Vector3(-1.7f, 1.5f, 0f));
        Assert.True(ring.Enabled);
        int early = ring.PositionCount;
        Host.RunFrames(20);
        Assert.True(ring.PositionCount < early, $"{ring.PositionCount} ring points after {early}");
        Assert.True(Vector3.Distance(ring.GetPosition(0), Crate.Transform.Position) is > 0.3f and < 0.35f);

        // 21 frames held so far: it lets go at one second.
        Assert.True(Host.RunUntil(() => Hand.target is null, 25), "the hand never let go");
        Assert.InRange(Hand.Grip.HeldSeconds, 1f, 1f + 1f / 60f);
        Assert.False(ring.Enabled);
    }

    [Fact]
    public void AnAttemptHasItsGrabsAndTheHudCountsThemDown()
    {
        Start(r => r.grabs = 2);
        Assert.Equal("Grabs left: 2", GrabsLeftText);
        for (int grab = 1; grab <= 3; grab++)
        {
            GrabCrateAndDragTo(Crate.Transform.Position + new Vector3(0.3f, 0f, 0f));
            Assert.Equal(grab <= 2, Hand.target is not null);
            Release();
            Assert.Equal($"Grabs left: {Math.Max(0, 2 - grab)}", GrabsLeftText);
        }
        Assert.Equal(2, Hand.Grip.Grabs);

        // A retry gives the grabs back.
        game.PressKey(Key.R);
        Host.RunFrames(2);
        Assert.Equal("Grabs left: 2", GrabsLeftText);
    }
}
