/*
 * Drives a `HiddenCommand` with simulated presses and counts how often its pattern is matched. The
 * constructor adds an event system to the scene, `Make` adds a command whose `onMatch` raises the
 * shared `matches` counter, and the tests then tap grid cells through `AdTestHost`, which runs the
 * frames that deliver the input. Together they fix the grid layout, what counts as one press, and
 * how the window of recent digits slides.
 */
using Orvane;

namespace Ragdrag.Game.Tests.Ads;

public sealed class HiddenCommandTests : IDisposable
{
    private readonly AdTestHost ads = new();
    private int matches;

    public HiddenCommandTests() => ads.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// The component is configured while its object is still detached; joining the scene comes
    /// last, so the command does not run without its pattern and callback.
    /// </summary>
    private HiddenCommand Make(string password)
    {
        var obj = new SceneObject("HiddenCommand");
        var command = obj.AddComponent<HiddenCommand>();
        command.password = password;
        command.onMatch = () => matches++;
        ads.Scene.AddRoot(obj);
        return command;
    }

    /// <summary>
    /// Pairs of points on both sides of a border show that a cell includes its left and bottom
    /// edges: x = 179.9 is column 0 and gives 1, while x = 180 is column 1 and gives 2. Going up a
    /// row adds 3, so y = 320 in column 0 gives 4.
    /// </summary>
    public static TheoryData<float, float, char> Cells => new()
    {
        // 540 × 960 screen: columns of 180 px, rows of 320 px, origin bottom-left.
        { 0f, 0f, '1' }, { 179.9f, 319.9f, '1' }, { 180f, 0f, '2' }, { 539.9f, 10f, '3' },
        { 10f, 320f, '4' }, { 270f, 480f, '5' }, { 530f, 639f, '6' },
        { 0f, 640f, '7' }, { 300f, 959.9f, '8' }, { 539.9f, 959.9f, '9' },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Each_cell_gives_its_digit_with_the_bottom_row_reading_1_2_3(float x, float y, char digit)
    {
        Make(digit.ToString());
        ads.Tap(new Vector2(x, y));
        Assert.Equal(1, matches);
    }

    [Theory]
    [InlineData(540f, 100f)]   // x = screen width is column 3
    [InlineData(-0.01f, 100f)]
    [InlineData(100f, 960f)]
    [InlineData(100f, -5f)]
    [InlineData(float.NaN, 100f)]
    public void A_press_outside_the_screen_adds_no_digit(float x, float y)
    {
        // The bad press falls between the two digits of the pattern. Had it added anything, the
        // last two entries would no longer be 1 and 2, so a match proves that it was dropped.
        Make("12");
        ads.TapDigits("1");
        ads.Tap(new Vector2(x, y));
        ads.TapDigits("2");
        Assert.Equal(1, matches);
    }

    [Fact]
    public void A_held_press_counts_once_and_an_ignored_press_still_counts_as_held()
    {
        // With the pattern 11, a press counted once per frame would already match within the five
        // held frames.
        Make("11");
        var one = ads.CellCentre(1);
        ads.Host.Input.PointerDown(one);
        ads.Host.RunFrames(5);
        ads.Host.Input.PointerUp(one);
        ads.Host.RunFrame();
        Assert.Equal(0, matches);

        // Pressed outside, then slid into the screen while held: still one press, and an ignored one.
        ads.Host.Input.PointerDown(new Vector2(-10f, 10f));
        ads.Host.RunFrame();
        ads.Host.Input.PointerMove(one);
        ads.Host.RunFrames(2);
        ads.Host.Input.PointerUp(one);
        ads.Host.RunFrame();
        Assert.Equal(0, matches);

        // The first hold left a single 1 behind and the slide added none, so this tap supplies the
        // second 1.
        ads.Tap(one);
        Assert.Equal(1, matches);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_counts_once()
    {
        Make("55");
        var five = ads.CellCentre(5);
        // Both events arrive before the frame runs, so looking only at the pointer's state at
        // frame time would miss the press.
        ads.Host.Input.PointerDown(five);
        ads.Host.Input.PointerUp(five);
        ads.Host.RunFrame();
        ads.Host.Input.PointerDown(five);
        ads.Host.Input.PointerUp(five);
        ads.Host.RunFrame();
        Assert.Equal(1, matches);
    }

    [Fact]
    public void The_window_slides_so_earlier_taps_do_not_matter_and_overlapping_ends_match_again()
    {
        Make("1212");
        // The window holds the last four digits: 9912 after these taps, then 1212 after the next
        // two.
        ads.TapDigits("99912");
        Assert.Equal(0, matches);
        ads.TapDigits("12");
        Assert.Equal(1, matches);
        ads.TapDigits("12"); // last two digits equal the first two: two more taps match again
        Assert.Equal(2, matches);
        ads.TapDigits("3");
        // The 3 breaks the overlap: the window now reads 3121, and the following 2 turns it into
        // 1212 for the third match.
        ads.TapDigits("121");
        Assert.Equal(2, matches);
        ads.TapDigits("2");
        Assert.Equal(3, matches);
    }

    [Fact]
    public void The_default_pattern_never_matches()
    {
        var command = Make("");
        // The taps cover all nine cells in both directions, yet the pattern in force contains no
        // digit, so no window can equal it.
        for (int round = 0; round < 3; round++) ads.TapDigits("123456789987654321");
        Assert.Equal(0, matches);
        Assert.Equal(9, command.password.Length);
        Assert.DoesNotContain(command.password, char.IsAsciiDigit);
    }

    [Fact]
    public void A_pattern_set_after_enabling_takes_effect_with_its_own_length()
    {
        var command = Make("");
        command.password = "357";
        ads.TapDigits("357");
        Assert.Equal(1, matches);
    }

    [Fact]
    public void It_takes_no_input_from_the_ui_below_and_reports_the_main_camera_when_it_has_none()
    {
        var button = new SceneObject("Button");
        button.AddComponent<Canvas>();
        button.AddComponent<GraphicRaycaster>();
        button.AddComponent<Image>();
        var clicks = button.AddComponent<ClickCounter>();
        ads.Scene.AddRoot(button);
        var command = Make("5");

        // One tap has to reach both the command and the button, so the command may watch presses
        // but not consume them.
        ads.TapDigits("5");

        Assert.Equal(1, matches);
        Assert.Equal(1, clicks.Count);
        Assert.Null(command.EventCamera);
        var cameraObject = ads.Scene.CreateObject("Main Camera");
        var main = cameraObject.AddComponent<Camera>();
        // The camera is looked up on each read: null while the scene has none, the main camera
        // once it exists, and the command's own camera ahead of both.
        Assert.Same(main, command.EventCamera);
        var own = ads.Scene.CreateObject("Own").AddComponent<Camera>();
        command.camera = own;
        Assert.Same(own, command.EventCamera);
    }

    private sealed class ClickCounter : Behaviour, IPointerClickReceiver
    {
        public int Count;
        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    [Fact]
    public void A_zero_sized_screen_adds_nothing()
    {
        Make("1");
        ads.Engine.Screen.Width = 0;
        // On a normal screen the point (0, 0) is cell 1 and would match, so the zero width alone
        // is what suppresses the digit.
        ads.Tap(Vector2.Zero);
        Assert.Equal(0, matches);
    }
}
