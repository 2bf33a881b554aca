/*
 * Drives the ad simulator on a 540x960 headless screen and checks the overlay it puts into the
 * scene: the debugger screen, the banner strip and the full-screen ad. The constructor brings the
 * simulator to its initialised state; each test then asks it to show something, runs frames so
 * that the overlay follows, and looks at scene objects or sends clicks. Ad clicks come back
 * through the simulator's events and are collected as strings in one list, so a test can compare
 * the whole list and notice extra clicks too.
 */
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Services;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.Services;

public sealed class AdSimulatorOverlayTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false, ScreenWidth = 540, ScreenHeight = 960 });
    private readonly AdMediationSimulator sdk;
    private readonly List<string> events = new();

    public AdSimulatorOverlayTests()
    {
        // The scripted source is registered before the simulator is constructed, so the first two
        // random values drawn through this service are a fixed 0.5 instead of chance.
        host.Engine.SetService<IRandomSource>(new ScriptedRandomSource().Enqueue(0.5f, 0.5f));
        sdk = new AdMediationSimulator(host.Engine, new AdSimulatorOptions
        {
            InitializationSeconds = 0.1f,
            LoadSeconds = 0.1f,
            BannerLoadSeconds = 0.1f,
            ConsentDialogState = ConsentDialogState.DoesNotApply,
        });
        // The handlers are attached before any ad exists, so no click can be missed.
        sdk.InterstitialClicked += (u, _) => events.Add("InterstitialClicked " + u);
        sdk.BannerClicked += (u, _) => events.Add("BannerClicked " + u);
        sdk.SetSdkKey("secret-key-that-must-not-show");
        sdk.InitializeSdk();
        // Initialisation takes 0.1 s of frame time, so 0.2 s ends it before a test body starts.
        // The same margin is used for loads further down.
        host.RunSeconds(0.2f);
    }

    public void Dispose() => host.Dispose();

    private void Click(Vector2 position)
    {
        // Press and release each get a frame of their own, because input queued on the host is
        // handled when a frame runs. Positions are in screen pixels with y counted up from the
        // bottom edge.
        host.Input.PointerDown(position);
        host.RunFrame();
        host.Input.PointerUp(position);
        host.RunFrame();
    }

    private List<Text> Labels()
    {
        var labels = new List<Text>();
        host.Engine.Scene.FindAll(labels);
        return labels;
    }

    [Fact]
    public void Nothing_to_show_adds_nothing_to_the_scene()
    {
        host.RunSeconds(1f);
        // The overlay is made on demand: an initialised simulator with nothing on screen leaves
        // the scene without a single root object.
        Assert.Empty(host.Engine.Scene.RootObjects);
        Assert.Null(sdk.Overlay);
    }

    [Fact]
    public void The_debugger_screen_lies_on_top_lists_the_state_without_the_key_and_closes_with_a_click()
    {
        sdk.ShowMediationDebugger();
        host.RunFrame();
        var overlay = Assert.IsType<AdSimulatorOverlay>(sdk.Overlay);
        Assert.Equal(AdSimulatorOverlay.SortingOrder, overlay.SceneObject.GetComponent<Canvas>()!.sortingOrder);
        var text = overlay.DebuggerLabel!.text;
        Assert.Contains("SDK key: set", text);
        Assert.Contains("Initialised: yes", text);
        // Looks through the text components found in the scene, not just the debugger's label, so
        // the key may not turn up elsewhere either.
        Assert.DoesNotContain(Labels(), l => l.text.Contains("secret-key"));

        sdk.LoadInterstitial("inter");
        host.RunSeconds(0.2f);
        Assert.Contains("Interstitial inter: Ready", overlay.DebuggerLabel.text); // kept up to date while open

        Click(new Vector2(30f, 900f));
        Assert.False(sdk.IsDebuggerOpen);
        // The click closes the debugger in the simulator's state at once; the label is checked
        // after one more frame, in which the overlay can catch up.
        host.RunFrame();
        Assert.False(overlay.DebuggerLabel.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_shown_banner_sits_at_the_bottom_in_its_colour_and_takes_clicks()
    {
        sdk.CreateBanner("banner", BannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor("banner", new Color(1f, 1f, 1f, 0.8f));
        sdk.ShowBanner("banner");
        host.RunSeconds(0.2f);

        var images = new List<Image>();
        sdk.Overlay!.SceneObject.GetComponentsInChildren(images);
        // The strip is recognised by its colour alone, so the colour has to be one that no other
        // image of the overlay uses; a second match would fail here just as none would.
        var strip = Assert.Single(images, i => i.color == new Color(1f, 1f, 1f, 0.8f));
        var rect = strip.RectTransform.ScreenRect;
        Assert.Equal(0f, rect.Min.Y, 3);
        Assert.Equal(75f, rect.Max.Y, 3); // 150 reference units at scale 0.5
        Assert.Equal(540f, rect.Size.X, 3);

        // y 30 lies within the strip's 0 to 75 pixels.
        Click(new Vector2(270f, 30f));
        Assert.Equal(["BannerClicked banner"], events);

        sdk.HideBanner("banner");
        host.RunFrame();
        Assert.False(strip.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_ad_on_screen_covers_it_and_a_click_counts_as_an_ad_click()
    {
        sdk.LoadInterstitial("inter");
        host.RunSeconds(0.2f);
        sdk.ShowInterstitial("inter");
        host.RunFrame();
        var overlay = sdk.Overlay!;
        Assert.True(overlay.AdLabel!.SceneObject.ActiveInHierarchy);
        Assert.Contains("Interstitial ad", overlay.AdLabel.text);

        Click(new Vector2(270f, 480f));
        Assert.Equal(["InterstitialClicked inter"], events);
        // The click does not have to close the ad; 3.5 s of frames are enough for it to end by
        // itself.
        host.RunSeconds(3.5f);
        Assert.False(overlay.AdLabel.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_new_scene_gets_a_new_overlay_and_a_scene_with_an_event_system_keeps_its_own()
    {
        sdk.ShowMediationDebugger();
        host.RunFrame();
        var first = sdk.Overlay!;

        var scene = new Scene.Scene("Next");
        // This local hides the list field of the same name: here it is the event system the new
        // scene brings along.
        var events = scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        host.Engine.LoadScene(scene);
        host.RunFrames(2);

        var second = sdk.Overlay!;
        Assert.NotSame(first, second);
        Assert.Same(scene, second.SceneObject.Scene);
        Assert.Same(events, scene.PointerEvents);
        // The overlay must not add a second event system, which would take over the pointer from
        // the scene's own.
        Assert.Null(second.SceneObject.GetComponent<EventSystem>());
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void A_frame_with_a_banner_and_the_debugger_on_screen_allocates_nothing_once_warm()
    {
        sdk.CreateBanner("banner", BannerPosition.BottomCenter);
        sdk.ShowBanner("banner");
        sdk.ShowMediationDebugger();
        // One second covers the banner's 0.1 s load and the first build of the overlay and its
        // texts, so only steady frames are measured.
        host.RunSeconds(1f);

        Assert.InRange(Allocations.AllocatingSamples(() => host.RunFrames(120)), 0, Allocations.NoiseSamples);
    }
}
