/*
 * Runs level 1 headless and brings the goal to a body instead of steering a body into the goal,
 * then reads the level's clear flag. The constructor's two frames start the level, which the
 * accessors need, since they look up level, ragdoll and goal anew at each use. A test sets the
 * goal's fields, moves it and then steps frames, as entries are noticed only while frames run. The
 * last test leaves the goal alone and builds a pressure plate round him.
 */
using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>What a goal counts and how long it must settle, and a plate that ignores a held presser, in level 1 of the real scene (the goal is moved onto what should enter it).</summary>
public sealed class GoalSettingsTests : IDisposable
{
    private readonly GameSession game = new();

    public GoalSettingsTests() => game.Host.RunFrames(2);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private Level Level => Data.level!;
    private ActiveRagdoll Him => Level.player!.ragdolls[0];
    private LevelGoal Goal => Level.Transform.Find("Goal")!.SceneObject.GetComponent<LevelGoal>()!;

    private Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void MoveGoalOnto(Vector3 point) => Goal.Transform.Position = point;

    [Fact]
    public void TheShippedGoalOfLevelOneCountsHimAndNotTheBall()
    {
        // Player with 0.5 s is what the scene holds; the other tests overwrite these fields on
        // their own session.
        Assert.Equal((TriggerCounts.Player, 0.5f), (Goal.counts, Goal.settleSeconds));
        var ball = Level.Transform.Find("Ball")!.SceneObject;
        ball.Transform.Position = Goal.Transform.Position + new Vector3(0f, 0.5f, 0f);
        // 120 frames are 2 s, four times the settle time, so a ball that counted would have
        // cleared by now.
        Host.RunFrames(120);
        Assert.False(Level.clearLevel);
    }

    /// <summary>
    /// The two Player rows differ only in the part, and so do the two Bone rows, so the change of
    /// result comes from what enters.
    /// </summary>
    public static TheoryData<TriggerCounts, HumanoidBone, string, bool> Counting => new()
    {
        // counts, bone, the part the goal is moved onto, clears
        { TriggerCounts.Anything, HumanoidBone.Hips, "ball", true },
        { TriggerCounts.Player, HumanoidBone.Hips, "ball", false },
        { TriggerCounts.Player, HumanoidBone.Hips, "foot", true },
        { TriggerCounts.Bone, HumanoidBone.Head, "foot", false },
        { TriggerCounts.Bone, HumanoidBone.Head, "head", true },
    };

    [Theory]
    [MemberData(nameof(Counting))]
    public void AGoalClearsOnlyWhenWhatItCountsEntersIt(TriggerCounts counts, HumanoidBone bone, string onto, bool clears)
    {
        Goal.counts = counts;
        Goal.bone = bone;
        Goal.settleSeconds = 0f;
        // Small enough that a goal at the foot does not take in the head, which the row counting
        // the head alone relies on.
        Goal.Transform.LocalScale = new Vector3(0.3f);
        var point = onto switch
        {
            "ball" => Level.Transform.Find("Ball")!.Position,
            "foot" => Him.leftFoot!.Transform.Position,
            _ => Him.head!.Transform.Position,
        };
        // Away first, so the move is an entry.
        MoveGoalOnto(new Vector3(0f, 20f, 0f));
        // Without a frame between the moves only the last position would be seen, and a goal that
        // already touched the part might get no new entry.
        Host.RunFrame();
        MoveGoalOnto(point);

        // RunUntil gives false once 20 frames pass without a clear, which is what the rows with
        // false expect.
        Assert.Equal(clears, Host.RunUntil(() => Level.clearLevel, 20));
    }

    [Fact]
    public void WithASettleTimeHeMustStayInsideNotHeldThatLong()
    {
        Goal.settleSeconds = 0.5f;
        var chest = Him.joints.First(j => j.bone == HumanoidBone.Chest);
        // Grabbed by the chest, with the goal around him: inside, but held.
        var press = ScreenPointOf(chest.rigidbody!.WorldCenterOfMass);
        Host.Input.PointerDown(press);
        Host.RunFrame();
        Assert.NotNull(Level.player!.hand!.target);
        MoveGoalOnto(Him.hips!.Transform.Position);
        Goal.Transform.LocalScale = new Vector3(3f);
        // Twice the settle time, and the settled seconds still read 0: time inside while held adds
        // nothing.
        Host.RunFrames(60);
        Assert.False(Level.clearLevel);
        Assert.Equal(0f, Goal.SettledSeconds);

        Host.Input.PointerUp(press);
        Host.RunFrame();
        // Read after the release frame, so that frame is outside the count; 0.5 s is then about 30
        // frames.
        int released = Time.FrameCount;
        Assert.True(Host.RunUntil(() => Level.clearLevel, 60));
        // Half a second of physics steps after the release, not sooner.
        Assert.InRange(Time.FrameCount - released, 29, 32);
    }

    [Fact]
    public void WithASettleTimeATouchThatLeavesAgainDoesNotClear()
    {
        Goal.settleSeconds = 0.5f;
        Goal.Transform.LocalScale = new Vector3(0.3f);
        MoveGoalOnto(Him.head!.Transform.Position);
        // 15 frames are 0.25 s, half the settle time; the 60 frames afterwards would finish a
        // count that went on without him.
        Host.RunFrames(15);
        MoveGoalOnto(new Vector3(0f, 20f, 0f));
        Host.RunFrames(60);
        Assert.False(Level.clearLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlateForUnheldPressersIgnoresHimWhileHeldAndFiresOnceLetGo(bool notHeld)
    {
        var chest = Him.joints.First(j => j.bone == HumanoidBone.Chest);
        var press = ScreenPointOf(chest.rigidbody!.WorldCenterOfMass);
        Host.Input.PointerDown(press);
        // He is already held when the plate appears round him, so his entry happens during the
        // hold.
        Host.RunFrame();
        var obj = Engine.Current.Scene.CreateObject("Plate", Level.Transform);
        obj.Transform.Position = Him.hips!.Transform.Position;
        obj.Transform.LocalScale = new Vector3(3f);
        obj.AddComponent<BoxCollider>().isTrigger = true;
        var plate = obj.AddComponent<PressurePlate>();
        plate.notHeld = notHeld;
        plate.clearLevel = true;

        Host.RunFrames(60);
        Assert.Equal(!notHeld, plate.fired);

        Host.Input.PointerUp(press);
        // With notHeld false the plate has fired before the release and this passes at once; with
        // true it must fire within 30 frames of letting go.
        Assert.True(Host.RunUntil(() => plate.fired, 30));
        Assert.True(Level.clearLevel);
    }
}
