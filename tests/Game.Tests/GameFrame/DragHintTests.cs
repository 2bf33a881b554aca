/*
 * Boots the real main scene through GameSession and follows level 1's drag hint from its
 * appearance to its end. The helpers turn world positions and the hint's hand into screen points,
 * so that the hand's path can be compared with the ragdoll and the goal. All lookups go through
 * the static Data, which a session fills once its frames have run, so frames come before any read
 * of the hint.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The first level's drag hint in the real scene, driven by scripted input.</summary>
public sealed class DragHintTests
{
    /// <summary>
    /// Looked up again on each read, so after a retry it is the hint of the new level and not of
    /// the destroyed one.
    /// </summary>
    private static UiDragHint Hint => Data.level!.ui!.SceneObject.GetComponentInChildren<UiDragHint>()!;

    private static Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The pivot is a fraction of the rectangle, so minimum plus pivot times size is the hand's
    /// pivot point on screen.
    /// </summary>
    private static Vector2 HandOnScreen => Hint.hand.ScreenRect.Min + Hint.hand.pivot * Hint.hand.ScreenRect.Size;

    [Fact]
    public void OnLevelOneAHandDragsFromTheRagdollTowardTheGoalUntilTheFirstGrabAndNotAgainThatRun()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrames(3);
        Assert.True(Hint.IsShown);
        Assert.True(Hint.hand.SceneObject.ActiveInHierarchy);

        var ragdoll = ScreenPointOf(Data.level!.player!.ragdolls[0].hips!.Transform.Position);
        var goal = ScreenPointOf(Data.level.SceneObject.GetComponentInChildren<LevelGoal>()!.Transform.Position);
        Assert.True(Vector2.Distance(HandOnScreen, ragdoll) < 10f, $"starts on the ragdoll: hand {HandOnScreen}, ragdoll {ragdoll}");
        float nearest = float.MaxValue;
        var alphas = new HashSet<float>();
        // Sixty frames make a second, so this runs one whole cycle of the hint.
        for (int i = 0; i < (int)(Hint.cycleSeconds * 60f); i++)
        {
            host.RunFrame();
            nearest = MathF.Min(nearest, Vector2.Distance(HandOnScreen, goal));
            // Rounded to two decimals, so that only visible steps of the fade count as different
            // values.
            alphas.Add(MathF.Round(Hint.hand.SceneObject.GetComponent<Text>()!.color.A, 2));
        }
        Assert.True(nearest < 0.3f * Vector2.Distance(ragdoll, goal), $"reaches toward the goal: {nearest}");
        Assert.True(alphas.Count > 5, "fades in and out");

        // The first grab ends it.
        var crate = ScreenPointOf(Data.level.Transform.Find("Crate")!.Position);
        host.Input.PointerDown(crate);
        host.RunFrame();
        Assert.False(Hint.IsShown);
        Assert.False(Hint.hand.SceneObject.ActiveSelf);
        host.Input.PointerUp(crate);
        host.RunFrame();

        // A retry of level 1 does not bring it back.
        game.PressKey(Key.R);
        // As many frames as the first start was given to show the hint.
        host.RunFrames(3);
        Assert.False(Hint.IsShown);
        Assert.False(Hint.hand.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OtherLevelsAndTheResultScreenShowNoHint()
    {
        using var game = new GameSession(savedText: "{\"level\":2}");
        game.Host.RunFrames(3);
        Assert.False(Hint.IsShown);
        Assert.False(Hint.hand.SceneObject.ActiveSelf);

        using var first = new GameSession();
        first.Host.RunFrames(3);
        Assert.True(Hint.IsShown);
        // Up raises the clear flag; the result screen, and with it the hint's end, comes in the
        // next frame.
        first.PressKey(Key.Up);
        first.Host.RunFrame();
        Assert.False(Hint.IsShown);
    }
}
