/*
 * Drives a simulated advertising SDK through initialisation, loading, showing and closing, and
 * checks the events it raises. The constructor gives it a headless engine, scripted random numbers
 * and fixed delays, and Record turns its events into text in one list, so a test can compare both
 * content and order. Time passes only when the host runs frames of 1/60 s, so delays are checked
 * as frame counts. Most tests call Initialize first, which also empties the list, then queue
 * random values before the load or show that draws on them.
 */
using Ragdrag.Platform.Services;

namespace Ragdrag.Platform.Tests.Services;

public sealed class AdMediationSimulatorTests : IDisposable
{
    private const string Unit = "unit-a";
    private readonly HeadlessHost host;
    private readonly List<LogLine> log = new();
    /// <summary>
    /// Values are used in the order they are queued. A load or a display fails when its value lies
    /// below the matching failure probability.
    /// </summary>
    private readonly ScriptedRandomSource random = new();
    private readonly AdMediationSimulator sdk;
    private readonly List<string> events = new();

    public AdMediationSimulatorTests()
    {
        // The data directory has a fresh name and is not created here, so no settings file from
        // the machine can influence a test.
        host = new HeadlessHost(new EngineOptions
        {
            LogToConsole = false,
            DataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-none-" + Guid.NewGuid().ToString("N")),
        });
        host.Engine.Log.Captured = log;
        host.Engine.SetService<IRandomSource>(random);
        // Registered before the simulator is built, so that consent and keys do not come from the
        // environment of the machine running the tests.
        host.Engine.SetService(AdSettings.Empty);
        // The delays all differ, so a frame count shows which one was applied: 30, 60, 120 and 180
        // frames at 1/60 s.
        sdk = new AdMediationSimulator(host.Engine, new AdSimulatorOptions
        {
            InitializationSeconds = 0.5f,
            LoadSeconds = 1f,
            InterstitialSeconds = 2f,
            RewardedSeconds = 3f,
            ConsentDialogState = ConsentDialogState.Applies,
        });
        Record();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Successful interstitial and rewarded loads are not recorded, so tests detect those by asking
    /// whether the ad is ready.
    /// </summary>
    private void Record()
    {
        sdk.Initialized += c => events.Add("Initialized " + c.ConsentDialogState);
        sdk.BannerLoaded += (u, _) => events.Add("BannerLoaded " + u);
        sdk.BannerClicked += (u, _) => events.Add("BannerClicked " + u);
        sdk.BannerRevenuePaid += (u, i) => events.Add($"BannerRevenuePaid {u} {i.Revenue}");
        sdk.InterstitialLoadFailed += (u, e) => events.Add($"InterstitialLoadFailed {u} {e.Code}");
        sdk.InterstitialDisplayFailed += (u, e, _) => events.Add($"InterstitialDisplayFailed {u} {e.Message}");
        sdk.InterstitialDisplayed += (u, _) => events.Add("InterstitialDisplayed " + u);
        sdk.InterstitialClicked += (u, _) => events.Add("InterstitialClicked " + u);
        sdk.InterstitialHidden += (u, _) => events.Add("InterstitialHidden " + u);
        sdk.InterstitialRevenuePaid += (u, i) => events.Add($"InterstitialRevenuePaid {u} {i.Revenue}");
        sdk.RewardedAdLoadFailed += (u, e) => events.Add($"RewardedAdLoadFailed {u} {e.Code}");
        sdk.RewardedAdDisplayFailed += (u, e, _) => events.Add($"RewardedAdDisplayFailed {u} {e.Message}");
        sdk.RewardedAdDisplayed += (u, _) => events.Add("RewardedAdDisplayed " + u);
        sdk.RewardedAdClicked += (u, _) => events.Add("RewardedAdClicked " + u);
        sdk.RewardedAdReceivedReward += (u, r, _) => events.Add($"RewardedAdReceivedReward {u} {r.Amount}");
        sdk.RewardedAdHidden += (u, _) => events.Add("RewardedAdHidden " + u);
        sdk.RewardedAdRevenuePaid += (u, i) => events.Add($"RewardedAdRevenuePaid {u} {i.Revenue}");
    }

    /// <summary>
    /// Clearing at the end drops the Initialized entry, so the expected lists in the tests start
    /// from nothing.
    /// </summary>
    private void Initialize()
    {
        sdk.SetSdkKey("any-key");
        sdk.InitializeSdk();
        Assert.True(host.RunUntil(() => sdk.IsInitialized, 120));
        events.Clear();
    }

    /// <summary>
    /// Runs a frame before the first check, so the result is at least 1 even if the condition
    /// already holds. The limit of 600 frames is ten seconds of simulated time, and passing it
    /// fails the test instead of hanging.
    /// </summary>
    private int FramesUntil(Func<bool> condition)
    {
        for (int i = 1; i <= 600; i++)
        {
            host.RunFrame();
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException("condition not met in 600 frames");
    }

    [Fact]
    public void Initialisation_finishes_after_its_delay_before_the_frame_hooks_of_that_frame()
    {
        var probe = host.Engine.Scene.CreateObject("Probe").AddComponent<FrameProbe>();
        // Neither -1 can match the values expected below, so a handler that never ran is noticed.
        int framesSeenByProbe = -1, frameOfEvent = -1;
        sdk.Initialized += _ => (framesSeenByProbe, frameOfEvent) = (probe.Frames, Time.FrameCount);
        sdk.SetSdkKey("any-key");
        sdk.InitializeSdk();
        Assert.False(sdk.IsInitialized);

        int frames = FramesUntil(() => sdk.IsInitialized);

        // Adding up 1/60 s in floating point may land just short of 0.5 s after 30 frames, which
        // is why one more is allowed.
        Assert.InRange(frames, 30, 31); // 0.5 s of 1/60 s frames
        Assert.Equal(["Initialized Applies"], events);
        // No frame ran before the counting began, so the engine's frame number and the local count
        // agree.
        Assert.Equal(frames, frameOfEvent);
        // If initialisation finishes in frame 30, the probe has counted 29, so game code sees the
        // SDK ready within that same frame.
        Assert.Equal(frames - 1, framesSeenByProbe); // this frame's hooks had not run yet
        Assert.Equal(ConsentDialogState.Applies, sdk.ConsentDialogState);
    }

    /// <summary>
    /// Counts its own frame hooks, which gives the order between the simulator's step and the
    /// scene's.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void Initialisation_without_a_key_never_finishes_and_says_why()
    {
        sdk.SetSdkKey("");
        sdk.InitializeSdk();
        // Six times the configured delay, so a merely late finish would show.
        host.RunSeconds(3f);
        Assert.False(sdk.IsInitialized);
        Assert.Empty(events);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("No SDK key was set"));
    }

    [Fact]
    public void A_second_initialise_after_the_first_finished_raises_the_event_again_for_late_subscribers()
    {
        Initialize();
        // Initialize has cleared the first event, so the single entry below comes from this call.
        // It arrives within one frame, without the delay being waited out again.
        sdk.InitializeSdk();
        host.RunFrame();
        Assert.Equal(["Initialized Applies"], events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_loop_goes_on()
    {
        // The exception must not undo the initialised state or escape from the host's frames; the
        // extra frame at the end confirms that the loop still runs.
        sdk.Initialized += _ => throw new InvalidOperationException("boom");
        sdk.SetSdkKey("any-key");
        sdk.InitializeSdk();
        host.RunSeconds(1f);
        Assert.True(sdk.IsInitialized);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("A handler of Initialized threw") && l.Text.Contains("boom"));
        host.RunFrame();
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_load_becomes_ready_after_its_delay_then_shows_for_its_time_and_closes(AdFormat format)
    {
        Initialize();
        bool interstitial = format == AdFormat.Interstitial;
        random.Enqueue(0.5f, 0.5f); // load succeeds, display succeeds
        if (interstitial) sdk.LoadInterstitial(Unit); else sdk.LoadRewardedAd(Unit);
        // Lets both formats share the same waiting and checking code.
        bool Ready() => interstitial ? sdk.IsInterstitialReady(Unit) : sdk.IsRewardedAdReady(Unit);

        Assert.InRange(FramesUntil(Ready), 60, 61);
        // Still empty because Record does not listen for successful loads of these two formats.
        Assert.Empty(events);

        if (interstitial) sdk.ShowInterstitial(Unit); else sdk.ShowRewardedAd(Unit);
        // The show call is only a request; the ad is on screen after the next frame, and from then
        // on it no longer counts as ready.
        host.RunFrame();
        Assert.Same(sdk.ShowingAd, sdk.AdUnits.Single());
        Assert.False(Ready());
        sdk.ClickShowingAd();
        int shownFrames = FramesUntil(() => sdk.ShowingAd is null);

        // Counted from the frame after the display began: 2 s make 120 frames for an interstitial,
        // 3 s make 180 for a rewarded ad.
        Assert.InRange(shownFrames, interstitial ? 120 : 180, interstitial ? 121 : 181);
        // The click lands between revenue and closing. For a rewarded ad the reward has to arrive
        // before the hidden event, so a handler of the latter can already know whether it was
        // earned.
        Assert.Equal(interstitial
            ? ["InterstitialDisplayed unit-a", "InterstitialRevenuePaid unit-a 0.002", "InterstitialClicked unit-a", "InterstitialHidden unit-a"]
            : ["RewardedAdDisplayed unit-a", "RewardedAdRevenuePaid unit-a 0.002", "RewardedAdClicked unit-a", "RewardedAdReceivedReward unit-a 1", "RewardedAdHidden unit-a"],
            events);
        Assert.Equal(SimulatedAdState.NotLoaded, sdk.AdUnits.Single().State);
    }

    [Fact]
    public void A_load_can_fail_and_the_unit_can_load_again()
    {
        Initialize();
        random.Enqueue(0.05f); // below the failure probability 0.1
        sdk.LoadInterstitial(Unit);
        // The tenth of a second beyond the 1 s load covers the rounding of frame times.
        host.RunSeconds(1.1f);
        Assert.Equal(["InterstitialLoadFailed unit-a 204"], events);
        Assert.Equal(SimulatedAdState.NotLoaded, sdk.AdUnits.Single().State);

        random.Enqueue(0.5f);
        sdk.LoadInterstitial(Unit);
        host.RunSeconds(1.1f);
        Assert.True(sdk.IsInterstitialReady(Unit));
        // A successful load also wipes the error left by the failed one.
        Assert.Null(sdk.AdUnits.Single().LastError);
    }

    [Fact]
    public void A_load_before_initialisation_fails_at_the_next_frame()
    {
        sdk.LoadRewardedAd(Unit);
        // The failure is not raised inside the call, so a caller can finish its own work before
        // its handler runs.
        Assert.Empty(events);
        host.RunFrame();
        Assert.Equal([$"RewardedAdLoadFailed unit-a {AdMediationSimulator.NotReadyErrorCode}"], events);
    }

    [Fact]
    public void Showing_what_is_not_ready_fails_to_display_at_the_next_frame()
    {
        Initialize();
        // Nothing was loaded, so this is refused for lack of an ad and not by a random draw.
        sdk.ShowInterstitial(Unit);
        Assert.Empty(events);
        host.RunFrame();
        Assert.Equal(["InterstitialDisplayFailed unit-a No ad is ready"], events);
    }

    [Fact]
    public void A_display_failure_uses_the_ad_up()
    {
        // Load and display have separate probabilities: the 0.5 passes the load's 0.1, while 0.1
        // lies below the 0.5 set here and fails the display.
        sdk.Options.DisplayFailureProbability = 0.5f;
        Initialize();
        random.Enqueue(0.5f, 0.1f); // load succeeds, display fails
        sdk.LoadRewardedAd(Unit);
        host.RunSeconds(1.1f);
        sdk.ShowRewardedAd(Unit);
        host.RunFrame();
        Assert.Equal(["RewardedAdDisplayFailed unit-a Display failed (simulated)"], events);
        // After a failed display the ad is gone and has to be loaded again.
        Assert.False(sdk.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void A_second_ad_cannot_show_over_the_first_and_stays_ready()
    {
        Initialize();
        // Three values cover the two loads and the display of the first ad.
        random.Enqueue(0.5f, 0.5f, 0.5f);
        sdk.LoadInterstitial(Unit);
        sdk.LoadRewardedAd("unit-b");
        host.RunSeconds(1.1f);
        sdk.ShowInterstitial(Unit);
        host.RunFrame();
        sdk.ShowRewardedAd("unit-b");
        host.RunFrame();
        // Looks for one entry only, because the list also holds the events of the interstitial on
        // screen.
        Assert.Contains("RewardedAdDisplayFailed unit-b Another ad is on screen", events);
        // A refusal because the screen is taken does not use the ad up, unlike a failed display.
        Assert.True(sdk.IsRewardedAdReady("unit-b"));
    }

    [Fact]
    public void Time_scale_does_not_slow_the_simulation()
    {
        // A game paused by a zero time scale must still get its ad callbacks, so the delay runs on
        // unscaled time and takes the same 30 frames.
        host.Engine.Time.TimeScale = 0f;
        sdk.SetSdkKey("any-key");
        sdk.InitializeSdk();
        Assert.InRange(FramesUntil(() => sdk.IsInitialized), 30, 31);
    }

    [Fact]
    public void A_banner_needs_initialisation_loads_earns_once_when_seen_and_takes_clicks_while_shown()
    {
        sdk.CreateBanner(Unit, BannerPosition.BottomCenter);
        // The early call leaves no half-made banner behind, so the same unit can be created
        // properly after initialisation.
        Assert.Empty(sdk.AdUnits);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("[AdMediationSimulator.CreateBanner] The SDK is not initialised yet"));

        Initialize();
        sdk.CreateBanner(Unit, BannerPosition.BottomCenter);
        // Set before the banner has loaded; the colour must still be there at the end of the test.
        sdk.SetBannerBackgroundColor(Unit, new Color(1, 1, 1, 0.8f));
        host.RunSeconds(1f);
        Assert.Equal(["BannerLoaded unit-a"], events);
        sdk.ClickBanner(Unit);
        Assert.Single(events); // hidden banners take no clicks

        sdk.ShowBanner(Unit);
        host.RunFrames(3);
        sdk.ClickBanner(Unit);
        // Hiding and showing again gives the banner a second chance to earn, yet the expected list
        // holds its revenue only once.
        sdk.HideBanner(Unit);
        sdk.ShowBanner(Unit);
        host.RunFrames(3);
        Assert.Equal(["BannerLoaded unit-a", "BannerRevenuePaid unit-a 0.002", "BannerClicked unit-a"], events);
        var banner = sdk.AdUnits.Single();
        Assert.Equal(new Color(1, 1, 1, 0.8f), banner.BannerBackgroundColor);
        Assert.Equal(BannerPosition.BottomCenter, banner.BannerPosition);
    }

    [Theory]
    [InlineData("ShowBanner")]
    [InlineData("HideBanner")]
    public void Banner_calls_for_a_banner_never_created_are_reported(string operation)
    {
        Initialize();
        // The operation name also goes into the expected log text, so the message must name the
        // method that was called.
        if (operation == "ShowBanner") sdk.ShowBanner("nope"); else sdk.HideBanner("nope");
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text == $"[AdMediationSimulator.{operation}] No banner of nope was created; create it first.");
    }

    [Fact]
    public void The_debugger_lists_key_presence_units_and_states_and_closes()
    {
        var lines = new List<string>();
        sdk.GetDebuggerLines(lines);
        // Contains on a list compares whole elements, so "SDK key: not set" and "SDK key: set"
        // cannot be mistaken for each other.
        Assert.Contains("SDK key: not set", lines);
        Assert.Contains("  (none used yet)", lines);

        sdk.SetSdkKey("the-secret-key-value");
        sdk.InitializeSdk();
        sdk.ShowMediationDebugger();
        Assert.True(sdk.IsDebuggerOpen);
        host.RunSeconds(1f);
        // Below the load failure probability of 0.1, so the interstitial gets the last error that
        // the debugger must list.
        random.Enqueue(0.05f);
        sdk.LoadInterstitial(Unit);
        sdk.CreateBanner("banner-b", BannerPosition.BottomCenter);
        sdk.SetHasUserConsent(true);
        host.RunSeconds(1.1f);
        sdk.GetDebuggerLines(lines);

        Assert.Contains("SDK key: set", lines);
        Assert.Contains("Initialised: yes", lines);
        Assert.Contains("Consent dialog: Applies; user consent: given", lines);
        Assert.Contains("  Interstitial unit-a: NotLoaded (last error 204: No fill (simulated))", lines);
        Assert.Contains("  Banner banner-b: Ready, hidden", lines);
        // Searches inside the lines, so the key may not appear even as part of a longer text.
        Assert.DoesNotContain(lines, l => l.Contains("the-secret-key-value"));
        sdk.CloseMediationDebugger();
        Assert.False(sdk.IsDebuggerOpen);
    }

    [Fact]
    public void The_consent_state_comes_from_the_settings_when_the_options_name_none()
    {
        // Replaces the service after the simulator was built, so this works only if the settings
        // are consulted no earlier than initialisation.
        host.Engine.SetService(AdSettings.FromValues(null, null, ConsentDialogState.NotDetermined, host.Engine.Log));
        sdk.Options.ConsentDialogState = null;
        Initialize();
        Assert.Equal(ConsentDialogState.NotDetermined, sdk.ConsentDialogState);
    }

    [Fact]
    public void Disposed_it_stops_advancing()
    {
        sdk.SetSdkKey("any-key");
        sdk.InitializeSdk();
        sdk.Dispose();
        // Four times the delay that was already running when Dispose was called, so a pending
        // initialisation must be dropped too.
        host.RunSeconds(2f);
        Assert.False(sdk.IsInitialized);
    }
}
