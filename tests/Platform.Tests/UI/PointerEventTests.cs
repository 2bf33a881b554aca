/*
 * Checks how presses, moves and releases on the screen turn into down, up, click and drag events
 * on UI objects. Most tests build the same small canvas with Build, play a short pointer script on
 * it and compare the shared log, in which each entry reads frame:object.event. The remaining tests
 * cover raycasters that only watch, the order of events and frame hooks, receivers that throw,
 * event systems being switched off or replaced, and allocations while dragging.
 */
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.UI;

public class PointerEventTests
{
    // Screen 540x960. A covers x 0..270 and B x 270..540, both y 0..864, and take every event.
    // "Icon" sits in A's bottom-left corner (x 0..54, y 0..86) with no receiver of its own;
    // "Btn" sits in B's bottom-right corner (x 405..540, y 0..86) and takes clicks only.
    // In the top band (y 864..960) C (x 0..135) and D (x 135..270) take down, up and click but no
    // drag; the rest of the band is empty.
    [Theory]
    [InlineData("d100,100 u100,100", "0:A.down 0:A.up 0:A.click")]
    [InlineData("d50,900;u200,900", "0:C.down 1:C.up")]
    [InlineData("d200,900;-;u50,900", "0:D.down 2:D.up")]
    [InlineData("d50,900;m200,900;u50,900", "0:C.down 2:C.up 2:C.click")]
    [InlineData("d50,900;u60,900", "0:C.down 1:C.up 1:C.click")]
    [InlineData("d100,100;-;-;u100,100", "0:A.down 3:A.up 3:A.click")]
    [InlineData("d100,100;m109,100;u109,100", "0:A.down 2:A.up 2:A.click")]
    [InlineData("d100,100;m110,100;u110,100", "0:A.down 1:A.begin 1:A.drag 2:A.up 2:A.end")]
    [InlineData("d100,100;m115,100;m130,100;-;u130,100", "0:A.down 1:A.begin 1:A.drag 2:A.drag 4:A.up 4:A.end")]
    [InlineData("d100,100;m130,100 u130,100", "0:A.down 1:A.begin 1:A.drag 1:A.up 1:A.end")]
    [InlineData("d100,100;m400,100;u400,100", "0:A.down 1:A.begin 1:A.drag 2:A.up 2:A.end")]
    [InlineData("d20,20 u20,20", "0:A.down 0:A.up 0:A.click")]
    [InlineData("d500,20 u500,20", "0:B.down 0:B.up 0:Btn.click")]
    [InlineData("d500,20;u300,20", "0:B.down 1:B.begin 1:B.drag 1:B.up 1:B.end")]
    [InlineData("d100,100;u400,100", "0:A.down 1:A.begin 1:A.drag 1:A.up 1:A.end")]
    [InlineData("d100,100 u100,100;d400,100 u400,100", "0:A.down 0:A.up 0:A.click 1:B.down 1:B.up 1:B.click")]
    [InlineData("d100,100;u100,100 d100,100;u100,100", "0:A.down 1:A.up 1:A.click 1:A.down 2:A.up 2:A.click")]
    [InlineData("d400,900;m400,700;u400,700", "")]
    public void Pointer_script_gives_these_events(string script, string expected)
    {
        // In a script d, m and u are press, move and release at x,y; a space keeps two inputs in
        // one frame, a semicolon starts the next frame and a dash is a frame without input. Frames
        // count from 0, so "d100,100;-;-;u100,100" releases in frame 3.
        using var host = UiTestScene.Host();
        var log = new EventLog();
        Build(host.Engine.Scene, log);

        PointerScript.Run(host, log, script);

        // A move of 9 pixels still gives a click, while 10 begin a drag, which stays with the
        // object it began on and rules out the click. C takes no drag, so even a 150 pixel detour
        // ends in a click if the release is back over it. Btn takes clicks only, so its press and
        // release go to its parent B. A press on empty screen gives nothing, wherever it is
        // released.
        Assert.Equal(expected, log.ToString());
    }

    [Fact]
    public void A_watching_raycaster_sees_every_pointer_and_takes_nothing_away()
    {
        using var host = UiTestScene.Host();
        var log = new EventLog();
        var scene = host.Engine.Scene;
        Build(scene, log);
        // The watcher sits on an object of its own, outside the canvas. Its entries carry the same
        // frame numbers as the log, so the two can be compared.
        var watcher = scene.CreateObject("Watcher").AddComponent<PointerWatcher>();
        watcher.Log = log;

        PointerScript.Run(host, log, "m10,10;d100,100 u100,100;d100,100;m140,100;u140,100;-");

        Assert.Equal("1:A.down 1:A.up 1:A.click 2:A.down 3:A.begin 3:A.drag 4:A.up 4:A.end", log.ToString());
        // Once per quiet frame, once per press and release; the press state is off from the release on and once a drag began.
        Assert.Equal(["0:10,10,-", "1:100,100,p", "1:100,100,-", "2:100,100,p", "3:140,100,p", "4:140,100,-", "5:140,100,-"], watcher.Seen);
    }

    [Fact]
    public void Pointer_events_arrive_before_the_frame_hooks_of_their_frame()
    {
        using var host = UiTestScene.Host();
        var log = new EventLog();
        Build(host.Engine.Scene, log);
        var probe = host.Engine.Scene.CreateObject("Probe").AddComponent<FrameProbe>();
        probe.Log = log;

        PointerScript.Run(host, log, "-;d100,100 u100,100;-");

        // Frame 0 has no events, so the probe stays silent. In frame 1 it already counts three
        // entries; if hooks ran before the events, its line would appear in frame 2 instead.
        Assert.Equal("1:A.down 1:A.up 1:A.click 1:Probe.frame-saw-3", log.ToString());
        Assert.True(probe.HasSeen);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_get_their_events()
    {
        using var host = UiTestScene.Host();
        var captured = new List<LogLine>();
        host.Engine.Log.Captured = captured;
        var log = new EventLog();
        Build(host.Engine.Scene, log);
        // Added to the same object as A's recorder, so both are due the same press. It takes only
        // the press, so the script makes it throw once and exactly one error is expected.
        host.Engine.Scene.Find("Canvas/A")!.AddComponent<ThrowingReceiver>();

        PointerScript.Run(host, log, "d100,100 u100,100");

        Assert.Equal("0:A.down 0:A.up 0:A.click", log.ToString());
        var error = Assert.Single(captured, l => l.Level == LogLevel.Error);
        Assert.Contains("ThrowingReceiver on 'Canvas/A'", error.Text);
    }

    [Fact]
    public void Disabling_the_event_system_drops_the_press_and_hands_the_scene_back()
    {
        using var host = UiTestScene.Host();
        var log = new EventLog();
        var events = Build(host.Engine.Scene, log);
        Assert.Same(events, host.Engine.Scene.PointerEvents);

        PointerScript.Run(host, log, "d100,100");
        // Switching off takes effect at once, without a frame, and forgets the press on A.
        events.Enabled = false;
        Assert.Null(host.Engine.Scene.PointerEvents);
        events.Enabled = true;
        PointerScript.Run(host, log, "u100,100;d400,100 u400,100");

        // Each Run counts its frames from 0 again. The release in frame 0 of the second run finds
        // no press and logs nothing; the press on B in frame 1 works as usual.
        Assert.Equal("0:A.down 1:B.down 1:B.up 1:B.click", log.ToString());
    }

    [Fact]
    public void When_an_event_system_that_took_over_goes_the_first_one_serves_again()
    {
        using var host = UiTestScene.Host();
        host.Engine.Log.Captured = new List<LogLine>();
        var scene = host.Engine.Scene;
        var first = UiTestScene.EventSystem(scene);
        var second = UiTestScene.EventSystem(scene);
        Assert.Same(second, scene.PointerEvents);

        // The system enabled last serves the scene; when it goes, the scene falls back to the one
        // still enabled, and to null when none is left.
        second.Enabled = false;
        Assert.Same(first, scene.PointerEvents);
        first.Enabled = false;
        Assert.Null(scene.PointerEvents);
    }

    [Fact]
    public void Dispatching_a_drag_allocates_nothing_after_warm_up()
    {
        using var host = UiTestScene.Host();
        Build(host.Engine.Scene, log: null);
        host.Engine.Scene.CreateObject("Watcher").AddComponent<NullRaycaster>();
        host.Input.PointerDown(new Vector2(100, 100));
        // The warm-up moves past the 10 pixel threshold, so the first drag has begun and its
        // one-time allocations are over before measuring.
        for (int i = 0; i < 50; i++)
        {
            host.Input.PointerMove(new Vector2(100 + i, 100 + i));
            host.RunFrame();
        }

        int allocating = Allocations.AllocatingSamples(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                host.Input.PointerMove(new Vector2(150 + i % 100, 150));
                // Of every 20 frames the first releases and the second presses again, so a sample
                // contains ten whole cycles. The press from frame 181 is still held at the end,
                // and the release in frame 0 of the next sample closes it. All positions stay
                // inside A.
                if (i % 20 == 0) host.Input.PointerUp(new Vector2(150, 150));
                if (i % 20 == 1) host.Input.PointerDown(new Vector2(150, 150));
                host.RunFrame();
            }
        });

        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }

    /// <summary>
    /// Builds the layout described above the first test and returns its event system so that a test
    /// can switch it off. The numbers are corners as fractions of the parent, not of the screen:
    /// Btn's 0.5 to 1 within B's 270 to 540 gives 405 to 540. With a null log the recorders still
    /// receive events but write nothing, which the allocation test relies on.
    /// </summary>
    private static EventSystem Build(Scene.Scene scene, EventLog? log)
    {
        var events = UiTestScene.EventSystem(scene);
        var canvas = UiTestScene.Canvas(scene);
        var a = UiTestScene.Image(canvas.Transform, "A", 0, 0, 0.5f, 0.9f);
        a.SceneObject.AddComponent<PointerRecorder>().Log = log;
        UiTestScene.Image(a.Transform, "Icon", 0, 0, 0.2f, 0.1f);
        var b = UiTestScene.Image(canvas.Transform, "B", 0.5f, 0, 1, 0.9f);
        b.SceneObject.AddComponent<PointerRecorder>().Log = log;
        var btn = UiTestScene.Image(b.Transform, "Btn", 0.5f, 0, 1, 0.1f);
        btn.SceneObject.AddComponent<ClickRecorder>().Log = log;
        UiTestScene.Image(canvas.Transform, "C", 0, 0.9f, 0.25f, 1).SceneObject.AddComponent<ButtonRecorder>().Log = log;
        UiTestScene.Image(canvas.Transform, "D", 0.25f, 0.9f, 0.5f, 1).SceneObject.AddComponent<ButtonRecorder>().Log = log;
        return events;
    }

    private sealed class FrameProbe : Behaviour
    {
        public EventLog? Log { get; set; }
        public bool HasSeen { get; private set; }

        protected internal override void OnFrame()
        {
            // Reports once, in the first frame that finds entries. Without HasSeen its own entry
            // would set it off again in the next frame.
            if (HasSeen || Log is null || Log.Lines.Count == 0) return;
            HasSeen = true;
            Log.Add(Name, $"frame-saw-{Log.Lines.Count}");
        }
    }

    private sealed class ThrowingReceiver : Behaviour, IPointerDownReceiver
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Gives the event system a second raycaster to ask without changing the hits, as it adds no
    /// results.
    /// </summary>
    private sealed class NullRaycaster : BaseRaycaster
    {
        public override void Raycast(PointerEventData eventData, List<RaycastResult> results) { }
    }
}
