namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Losing a level in play, in level 1 of the real scene: fail zones, the playable frame, and his death where breaking is not the task.</summary>
public sealed class FailInPlayTests : IDisposable
{
    private readonly GameSession game = new();

    public FailInPlayTests() => game.Host.RunFrames(2);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private Level Level => Data.level!;
    private ActiveRagdoll Him => Level.player!.ragdolls[0];
    private Text FailLine => game.Scene.Find("Canvas/FailLevel/Root/Subtitle")!.GetComponent<Text>()!;

    /// <summary>A fail piece placed around <paramref name="at"/>, a 1.2 m box.</summary>
    private LevelFailZone Zone(string piece, Vector3 at)
    {
        var zone = ResourcesUtil.Instantiate(piece, Level);
        zone.Transform.Position = at;
        zone.Transform.LocalScale = new Vector3(1.2f);
        return zone.GetComponent<LevelFailZone>()!;
    }

    private List<string> OutcomeLines() => game.Log.Where(l => l.Level == LogLevel.Info && l.Text.StartsWith("[LevelUtil.", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    /// <summary>Runs until the fail screen has shown and the level has started again, and checks what it said and saved.</summary>
    private void AssertFailedFor(string reason, int withinFrames)
    {
        Assert.True(Host.RunUntil(() => Level.failLevel || Level.clearLevel, withinFrames), "the level never ended");
        Assert.False(Level.clearLevel);
        Host.RunFrame();
        Assert.Equal(reason, FailLine.text);
        Assert.True(Host.RunUntil(() => game.LevelStarts().Count == 2, 400), "the level never started again");
        Assert.Equal([1, 1], game.LevelStarts());
        Assert.Equal("{\"level\":1}\n", game.SavedText);
        Assert.Equal([$"[LevelUtil.CoFailLevel] level 1 failed: {reason}"], OutcomeLines());
    }

    public static TheoryData<string, string, TriggerCounts?, bool> Zones => new()
    {
        // piece, what is dropped in, counts override, fails
        { "Pieces/Water", "him", null, true },
        { "Pieces/Lava", "him", null, true },
        { "Pieces/Abyss", "him", null, true },
        { "Pieces/Water", "ball", null, false },
        { "Pieces/Water", "ball", TriggerCounts.Anything, true },
        { "Pieces/Water", "him", TriggerCounts.Bone, false },   // the hips, which stay above the water
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void AFailZoneFailsTheLevelWhenWhatItCountsEntersItAndSaysWhy(string piece, string what, TriggerCounts? counts, bool fails)
    {
        var at = what == "him" ? Him.leftFoot!.Transform.Position : Level.Transform.Find("Ball")!.Position;
        var zone = Zone(piece, at);
        if (counts is { } c) zone.counts = c;

        if (!fails)
        {
            Host.RunFrames(60);
            Assert.False(Level.failLevel);
            return;
        }
        AssertFailedFor(zone.reason, 10);
        Assert.Equal(piece switch { "Pieces/Water" => FailReasons.Drowned, "Pieces/Lava" => FailReasons.Burned, _ => FailReasons.FellOff }, zone.reason);
    }

    [Fact]
    public void TheFailScreenKeepsItsOwnLineForADebugFailAndTheLogSaysNoReasonWasGiven()
    {
        game.PressKey(Key.Down);
        Host.RunFrame();
        Assert.Equal("Try again", FailLine.text);
        Assert.Equal(["[LevelUtil.CoFailLevel] level 1 failed: " + FailReasons.Unnamed], OutcomeLines());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void BreakingHimClearsOnlyWhereBreakingIsTheTaskAndFailsElsewhere(bool breakingTask, bool clears)
    {
        Level.breakingTask = breakingTask;
        game.PressKey(Key.B);
        Host.RunFrame();
        Assert.True(Him.killed);
        // A second of frame time after the death, as the clear always came (the death's slow motion stretches it in frames).
        Host.RunFrames(40);
        Assert.True(Level.loop);
        if (clears)
        {
            Assert.True(Host.RunUntil(() => !Level.loop, 120));
            Assert.True(Level.clearLevel);
            Assert.False(Level.failLevel);
            return;
        }
        AssertFailedFor(FailReasons.Broke, 120);
    }

    public static TheoryData<bool, float, bool> FrameCases => new()
    {
        // frame fails, seconds he is held out below the frame, fails
        { false, 3f, false },
        { true, 0.5f, false },
        { true, 3f, true },
    };

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void LeavingThePlayableFrameForGoodFailsTheLevelWhereTheFrameFails(bool fails, float secondsOut, bool failed)
    {
        Level.frame.fails = fails;
        var hips = Him.hips!;
        var home = hips.Transform.Position;
        // Pinned far below the view, as if fallen off the world.
        for (float t = 0f; t < secondsOut && Level.loop; t += 1f / 60f)
        {
            hips.Transform.Position = new Vector3(home.X, -30f, 0f);
            hips.rigidbody!.Velocity = Vector3.Zero;
            Host.RunFrame();
        }
        if (failed)
        {
            Assert.InRange(Level.frame.OutsideSeconds, Level.frame.seconds, Level.frame.seconds + 0.05f);
            AssertFailedFor(FailReasons.FellOff, 2);
            return;
        }
        hips.Transform.Position = home;
        Host.RunFrames(90);
        Assert.False(Level.failLevel);
        Assert.Equal(0f, Level.frame.OutsideSeconds);
    }
}
