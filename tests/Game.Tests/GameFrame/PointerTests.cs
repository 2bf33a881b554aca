/*
 * Feeds scripted pointer events to the real game scene and checks three listeners: the play area's
 * state in Data.input, the retry button and the cursor images. Events are queued on Input and take
 * effect in the next Frame. Flags that last a single frame are cleared by late-frame hooks, so
 * tests read them through FrameCallbackAfterMainManager during the frame; lasting state is read
 * after it.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The play area's pointer state, the HUD's retry button and the finger marker, through the real canvas.</summary>
public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// Lies on the play area and off the retry button, so it also serves as the place to release a
    /// press outside the button.
    /// </summary>
    private static readonly Vector2 PlayPoint = new(270f, 400f);
    private readonly GameSession game = new();

    /// <summary>
    /// One frame before each test, after which Data.level and its ui are there to be read.
    /// </summary>
    public PointerTests() => game.Host.RunFrame();

    public void Dispose() => game.Dispose();

    private ScriptedInput Input => game.Host.Input;

    private void Frame() => game.Host.RunFrame();

    private SceneObject Tap => game.Scene.Find("Canvas/Cursor/Root/Tap")!;
    private SceneObject Hold => game.Scene.Find("Canvas/Cursor/Root/Hold")!;

    [Fact]
    public void APressAndReleaseInOneFrameRaiseAllThreeFlagsForThatFrameOnly()
    {
        // held starts as true, so that a false at the end must have come from the callback.
        bool down = false, up = false, click = false, held = true;
        FrameCallbackAfterMainManager(() => (down, up, click, held) = (Data.input.justPointerDown, Data.input.justPointerUp, Data.input.clicked, Data.input.pointerDown));
        Input.PointerDown(PlayPoint);
        Input.PointerUp(PlayPoint);
        Frame();
        Assert.Equal((true, true, true, false), (down, up, click, held));
        Assert.Equal(new Vector3(PlayPoint, 0f), Data.input.clickPosition);

        Frame();
        Assert.Equal((false, false, false, false), (down, up, click, held));
    }

    [Fact]
    public void HoldingStillGivesNoDragDeltaAndMovingGivesTheMovement()
    {
        Input.PointerDown(PlayPoint);
        Frame();
        // On the frame of the press the previous position is set to the current one, so the drag
        // delta is zero and does not jump from where the pointer was before.
        Assert.Equal(Data.input.pointerDownPosition, Data.input.prevPointerDownPosition);
        Assert.Equal(new Vector3(PlayPoint, 0f), Data.input.justPointerDownPosition);
        Frame();
        Assert.Equal(Data.input.pointerDownPosition, Data.input.prevPointerDownPosition);

        Input.PointerMove(PlayPoint + new Vector2(30f, 0f));
        Frame();
        // The delta covers one frame: the pointer moved 30 to the right since the last one.
        Assert.Equal(new Vector3(30f, 0f, 0f), Data.input.pointerDownPosition - Data.input.prevPointerDownPosition);
        Assert.True(Data.input.drag);
        Assert.True(Data.input.pointerDown);

        Input.PointerUp(PlayPoint + new Vector2(30f, 0f));
        Frame();
        Assert.False(Data.input.drag);
        Assert.False(Data.input.pointerDown);
    }

    /// <summary>
    /// Despite its name, pointerDownPosition is updated while nothing is pressed, so only
    /// pointerDown tells whether there is a press.
    /// </summary>
    [Fact]
    public void WithoutAPressThePolledPositionStillFollowsThePointer()
    {
        Input.PointerMove(new Vector2(10f, 20f));
        Frame();
        Assert.Equal(new Vector3(10f, 20f, 0f), Data.input.pointerDownPosition);
        Assert.False(Data.input.pointerDown);
    }

    [Fact]
    public void TheRetryButtonsFlagsLastOneFrameAndAPressReleasedElsewhereIsNoClick()
    {
        var button = Data.level!.ui!.retryButton;
        var center = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        bool justDown = false, justClicked = false;
        FrameCallbackAfterMainManager(() => (justDown, justClicked) = (button.justPointerDown, button.justClicked));

        Input.PointerDown(center);
        Frame();
        Assert.True(justDown);
        Assert.True(button.pointerDown);
        Frame();
        Assert.False(justDown);
        // Unlike justPointerDown, pointerDown lasts as long as the press does.
        Assert.True(button.pointerDown);

        // The release lands off the button: it ends the press there but counts as no click, so no
        // retry is asked for.
        Input.PointerUp(PlayPoint);
        Frame();
        Assert.False(justClicked);
        Assert.False(button.pointerDown);
        Assert.False(Data.level!.retryLevel);
    }

    [Fact]
    public void DisablingAHeldButtonClearsItsFlags()
    {
        var button = Data.level!.ui!.retryButton;
        Input.PointerDown(button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Frame();
        Assert.True(button.pointerDown);

        // No release is sent and no frame runs between the two calls, so the flag must be cleared
        // by the disabling itself. Otherwise a button hidden under a finger would come back still
        // pressed.
        button.SetActive(false);
        button.SetActive(true);

        Assert.False(button.pointerDown);
        Assert.True(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCursorShowsTheTapImageAtThePointerThenTheHeldImageAfterAFifthOfASecondOfRealTime()
    {
        // Half-speed game time: the tap image still lasts 0.2 s of unscaled time (12 frames).
        Time.TimeScale = 0.5f;
        Input.PointerDown(PlayPoint);
        Frame();
        Assert.True(Tap.ActiveSelf);
        Assert.False(Hold.ActiveSelf);
        var root = game.Scene.Find("Canvas/Cursor/Root")!.GetComponent<RectTransform>()!;
        Assert.True(Vector2.Distance(PlayPoint, root.ScreenRect.Center) < 0.01f, $"marker at {root.ScreenRect.Center}");

        // Starts at 1 for the frame already run. The limit of 100 ends the loop if the image never
        // goes away.
        int tapFrames = 1;
        while (Tap.ActiveSelf && tapFrames < 100)
        {
            // Moves the pointer a little each frame, so the check after the loop also shows that
            // the marker follows it.
            Input.PointerMove(PlayPoint + new Vector2(tapFrames, 0f));
            Frame();
            if (Tap.ActiveSelf) tapFrames++;
        }
        // 0.2 s at 60 frames a second is 12 frames, with one more allowed for rounding. Counted in
        // half-speed game time it would be about 24.
        Assert.InRange(tapFrames, 12, 13);
        Assert.True(Hold.ActiveSelf);
        Assert.True(Vector2.Distance(Engine.Current.Input.PointerPosition, root.ScreenRect.Center) < 0.01f);

        Input.PointerUp(PlayPoint);
        Frame();
        Assert.False(Tap.ActiveSelf || Hold.ActiveSelf);
    }

    /// <summary>
    /// The press is over before the cursor is updated, so not even the tap image shows; the second
    /// frame checks that none appears late.
    /// </summary>
    [Fact]
    public void ATouchWithinOneFrameLeavesBothCursorImagesHidden()
    {
        Input.PointerDown(PlayPoint);
        Input.PointerUp(PlayPoint);
        Frame();
        Assert.False(Tap.ActiveSelf || Hold.ActiveSelf);
        Frame();
        Assert.False(Tap.ActiveSelf || Hold.ActiveSelf);
    }

    /// <summary>Reads state in the frame phase, after the main manager and before the late-frame hooks clear the flags.</summary>
    private void FrameCallbackAfterMainManager(Action read) => Support.FrameCallback.Add(game.Host, read);
}
