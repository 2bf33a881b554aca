using Orvane;
using Ragdrag.Platform.Services;

namespace Ragdrag.Game.Tests.Ads;

public sealed class VantraSdkWrapperDummyTests : IDisposable
{
    private readonly AdTestHost ads = new();
    private readonly CallbackRecorder recorder = new();
    /// <summary>
    /// Filled by `Frame` alone. Callbacks that arrive during `ads.Host.RunFrame` or `RunSeconds`
    /// are missing here, so the indexes agree with `recorder.Calls` only when each callback came
    /// through `Frame`.
    /// </summary>
    private readonly List<(string Call, float At)> timeline = new();
    private readonly VantraSdkWrapperDummy dummy;
    private readonly SceneObject owner;

    /// <summary>The owner of a wrapper: updates it every frame, as the game would.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Assigned after the component has been added, so it can still be null when a frame runs.
        /// </summary>
        public VantraSdkWrapperBase? wrapper;
        protected override void OnFrame() => wrapper?.Update();
    }

    private sealed class FixedNetwork(NetworkReachability reachability) : INetworkStatus
    {
        public NetworkReachability Reachability => reachability;
    }

    public VantraSdkWrapperDummyTests()
    {
        ads.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        owner = ads.Scene.CreateObject("Ads");
        dummy = new VantraSdkWrapperDummy(recorder.Callbacks, owner.Transform, needsGdprConsent: true);
        dummy.Start();
        owner.AddComponent<Driver>().wrapper = dummy;
    }

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Reading `SdkReady` is what makes the draw, and 0.005 lies below the limit of 0.01, so the
    /// first read succeeds. Call this before queuing other numbers, or the read would take one
    /// meant for a load.
    /// </summary>
    private void MakeReady()
    {
        ads.Random.Enqueue(0.005f);
        Assert.True(dummy.SdkReady);
    }

    /// <summary>Runs frames until the recorder has <paramref name="count"/> calls, noting the unscaled time of each.</summary>
    private void RunUntilCalls(int count, float maxSeconds = 10f)
    {
        // The limit assumes 60 frames a second, so the default of 10 s allows 600 frames. The
        // exact count afterwards also fails if the last frame brought more callbacks than
        // expected.
        for (int frame = 0; frame < maxSeconds * 60 && recorder.Calls.Count < count; frame++) Frame();
        Assert.Equal(count, recorder.Calls.Count);
    }

    private void Frame()
    {
        int before = recorder.Calls.Count;
        ads.Host.RunFrame();
        // Several callbacks in one frame get the same time, in the order in which they were made.
        for (int i = before; i < recorder.Calls.Count; i++) timeline.Add((recorder.Calls[i], Time.UnscaledGameTime));
    }

    /// <summary>
    /// Does the work of `ads.Tap` through `Frame`, so that callbacks caused by the click get a time
    /// as well.
    /// </summary>
    private void Click(Vector2 position)
    {
        ads.Host.Input.PointerDown(position);
        Frame();
        ads.Host.Input.PointerUp(position);
        Frame();
    }

    [Fact]
    public void Start_builds_a_top_most_canvas_with_two_hidden_red_panels_under_the_parent()
    {
        var canvas = dummy.Canvas!;
        Assert.Equal(("dummyAdCanvas", owner.Transform), (canvas.Name, canvas.Transform.Parent));
        Assert.Equal(32767, canvas.sortingOrder);
        Assert.NotNull(canvas.SceneObject.GetComponent<GraphicRaycaster>());
        var panels = new[] { dummy.AdImage!, dummy.BannerImage! };
        Assert.Equal(["dummyAdImage", "dummyBannerImage"], panels.Select(p => p.Name));
        Assert.All(panels, p => Assert.Equal(new Color(1f, 0f, 0f, 0.5f), p.color));
        Assert.All(panels, p => Assert.False(p.Enabled));
        var ad = panels[0].RectTransform.ScreenRect;
        // On the 540 × 960 screen the ad panel spans 10 % to 90 % both ways: 54 to 486 and 96 to
        // 864. The banner takes the full width and the lowest 10 %, which is 96 pixels.
        Assert.Equal((54f, 96f, 486f, 864f), (ad.Min.X, ad.Min.Y, ad.Max.X, ad.Max.Y));
        var banner = panels[1].RectTransform.ScreenRect;
        Assert.Equal((0f, 0f, 540f, 96f), (banner.Min.X, banner.Min.Y, banner.Max.X, banner.Max.Y));
        Assert.Equal(new Vector2(0.5f, 0f), panels[1].RectTransform.pivot);
    }

    [Fact]
    public void The_sdk_turns_ready_on_the_first_read_that_draws_below_one_percent()
    {
        // 0.5 and 0.02 are not below 0.01, but 0.0099 is. The fourth read finds the SDK ready and
        // draws nothing, so the total stays at 3.
        ads.Random.Enqueue(0.5f, 0.02f, 0.0099f);
        Assert.False(dummy.SdkReady);
        Assert.False(dummy.SdkReady);
        Assert.True(dummy.SdkReady);
        Assert.True(dummy.SdkReady);
        Assert.Equal(3, ads.Random.Draws);
    }

    [Fact]
    public void Nothing_advances_before_the_sdk_is_ready()
    {
        ads.Random.Enqueue(0f);
        dummy.LoadInterstitial();
        // A draw of 0 stands for the shortest load, 0.5 s, so five seconds would be ample if
        // loading advanced at all.
        ads.Host.RunSeconds(5f);
        Assert.Equal(VantraSdkWrapperDummy.LoadState.Loading, dummy.InterstitialLoadState);
    }

    [Theory]
    [InlineData("Interstitial")]
    [InlineData("Rewarded")]
    public void A_second_load_logs_the_busy_line_with_the_state_name(string kind)
    {
        MakeReady();
        bool interstitial = kind == "Interstitial";
        Action load = interstitial ? dummy.LoadInterstitial : dummy.LoadRewarded;
        ads.Random.Enqueue(0f, 0.5f); // a 0.5 s load that succeeds
        load();
        load();
        ads.Host.RunSeconds(0.6f);
        load();
        string line = $"VantraSdkWrapperDummy.Load{kind} : busy! ";
        Assert.Equal([line + "Loading", line + "Ready"], ads.Errors);
        Assert.Contains($"Dummy {kind} Loaded.", ads.Infos);
        Assert.Equal(VantraSdkWrapperDummy.LoadState.Ready, interstitial ? dummy.InterstitialLoadState : dummy.RewardedLoadState);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.9999f, 3f)]
    public void A_load_takes_half_a_second_to_three_seconds(float draw, float seconds)
    {
        MakeReady();
        // The second number is the failure draw; 0.5 is well above the 5 % limit. The checks below
        // lie 0.05 s on either side of the expected time, at 0.45 s and 0.55 s for a draw of 0.
        ads.Random.Enqueue(draw, 0.5f);
        dummy.LoadRewarded();
        ads.Host.RunSeconds(seconds - 0.05f);
        Assert.False(dummy.RewardedReady);
        ads.Host.RunSeconds(0.1f);
        Assert.True(dummy.RewardedReady);
    }

    [Theory]
    [InlineData("Interstitial")]
    [InlineData("Rewarded")]
    public void A_load_fails_with_a_draw_below_five_percent(string kind)
    {
        MakeReady();
        bool interstitial = kind == "Interstitial";
        ads.Random.Enqueue(0f, 0.049f);
        if (interstitial) dummy.LoadInterstitial();
        else dummy.LoadRewarded();
        RunUntilCalls(1);
        Assert.Equal([$"On{kind}LoadFailed"], recorder.Calls);
        // Back to `None`, not stuck in `Loading`, so a new load is accepted after a failure.
        Assert.Equal(VantraSdkWrapperDummy.LoadState.None, interstitial ? dummy.InterstitialLoadState : dummy.RewardedLoadState);
    }

    [Fact]
    public void The_load_failed_callback_may_load_again_at_once()
    {
        VantraSdkWrapperDummy? retrying = null;
        // The lambda captures the variable, not its value at this point, so it finds the finished
        // wrapper when the callback runs.
        retrying = new VantraSdkWrapperDummy(new VantraSdkWrapperBase.Callbacks { OnInterstitialLoadFailed = () => retrying!.LoadInterstitial() },
            owner.Transform, needsGdprConsent: true);
        owner.AddComponent<Driver>().wrapper = retrying;
        ads.Random.Enqueue(0.005f);
        Assert.True(retrying.SdkReady);
        ads.Random.Enqueue(0f, 0.049f, 0f); // a 0.5 s load that fails, then a 0.5 s load from the callback

        retrying.LoadInterstitial();
        // The first load fails at about 0.5 s and the second would end at about 1 s, so at 0.6 s
        // the state is `Loading` again. The state must be reset before the callback runs, or the
        // retry would log the busy line.
        ads.Host.RunSeconds(0.6f);

        Assert.Equal(VantraSdkWrapperDummy.LoadState.Loading, retrying.InterstitialLoadState);
        Assert.Empty(ads.Errors);
    }

    [Fact]
    public void An_interstitial_shows_after_half_a_second_and_hides_two_seconds_later_in_unscaled_time()
    {
        ads.Engine.Time.TimeScale = 0f; // a paused game still runs its ads
        MakeReady();
        ads.Random.Enqueue(0f, 0.5f, 0.5f); // 0.5 s load, success, no display failure
        dummy.LoadInterstitial();
        ads.Host.RunSeconds(0.6f);
        Assert.True(dummy.InterstitialReady);

        dummy.ShowInterstitial();
        float shownAt = Time.UnscaledGameTime;
        ads.Host.RunFrame();
        Assert.Equal(VantraSdkWrapperDummy.LoadState.None, dummy.InterstitialLoadState); // used up at once
        RunUntilCalls(1);
        Assert.True(dummy.AdImage!.Enabled);
        // The click takes two frames, well inside the two seconds on screen, and supplies the
        // second of the three expected callbacks.
        Click(new Vector2(270f, 480f));
        RunUntilCalls(3);

        Assert.Equal(["OnInterstitialDisplayed", "OnInterstitialClicked", "OnInterstitialHidden"], recorder.Calls);
        // Waits end on whole frames of about 0.017 s, so the ranges leave a few frames of room.
        // Entry 0 is the display and entry 2 the hiding.
        Assert.InRange(timeline[0].At - shownAt, 0.5f, 0.56f);
        Assert.InRange(timeline[2].At - timeline[0].At, 1.98f, 2.04f);
        Assert.False(dummy.AdImage.Enabled);
    }

    [Theory]
    [InlineData(0.9499f, true)]
    [InlineData(0.95f, false)]
    public void A_rewarded_ad_shows_after_a_second_and_pays_its_reward_below_ninety_five_percent(float rewardDraw, bool rewarded)
    {
        MakeReady();
        // Draws in order: load time, load failure, display failure, reward. 0.9499 is below 0.95
        // and pays, while 0.95 itself does not, which leaves two callbacks instead of three.
        ads.Random.Enqueue(0f, 0.5f, 0.5f, rewardDraw);
        dummy.LoadRewarded();
        ads.Host.RunSeconds(0.6f);
        dummy.ShowRewarded();
        float shownAt = Time.UnscaledGameTime;
        RunUntilCalls(1);
        Assert.True(dummy.AdImage!.Enabled);
        RunUntilCalls(rewarded ? 3 : 2);

        Assert.Equal(rewarded ? ["OnRewardedDisplayed", "OnRewardedReceivedReward", "OnRewardedHidden"] : ["OnRewardedDisplayed", "OnRewardedHidden"],
            recorder.Calls);
        Assert.InRange(timeline[0].At - shownAt, 1f, 1.06f);
        Assert.InRange(timeline[^1].At - timeline[0].At, 1.98f, 2.04f);
        Assert.False(dummy.AdImage.Enabled);
        Assert.False(dummy.RewardedReady);
    }

    [Theory]
    [InlineData("Interstitial")]
    [InlineData("Rewarded")]
    public void A_display_failure_below_five_percent_uses_the_ad_up_and_ends_the_request(string kind)
    {
        MakeReady();
        bool interstitial = kind == "Interstitial";
        ads.Random.Enqueue(0f, 0.5f, 0.049f);
        if (interstitial) dummy.LoadInterstitial(); else dummy.LoadRewarded();
        ads.Host.RunSeconds(0.6f);
        if (interstitial) dummy.ShowInterstitial(); else dummy.ShowRewarded();
        // Four seconds cover the longest delay of 1 s plus 2 s on screen, so a late display or
        // hide callback would be recorded.
        ads.Host.RunSeconds(4f);
        Assert.Equal([$"On{kind}FailedToDisplay"], recorder.Calls);
        Assert.False(dummy.AdImage!.Enabled);
        Click(new Vector2(270f, 480f));
        Assert.Single(recorder.Calls);
    }

    [Fact]
    public void Showing_what_is_not_ready_does_nothing()
    {
        MakeReady();
        dummy.ShowInterstitial();
        dummy.ShowRewarded();
        ads.Host.RunSeconds(4f);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void The_banner_panel_shows_takes_clicks_and_hides()
    {
        // A height of 40 lies inside the banner's 96 pixels, so the click misses only because the
        // panel is hidden.
        Click(new Vector2(270f, 40f));
        Assert.Empty(recorder.Calls); // hidden panels take no clicks
        Assert.True(dummy.StartBanner());
        Assert.True(dummy.BannerImage!.Enabled);
        Click(new Vector2(270f, 40f));
        Assert.Equal(["OnBannerClicked"], recorder.Calls);
        dummy.HideBanner();
        Assert.False(dummy.BannerImage.Enabled);
        Assert.Contains("Disable banner", ads.Infos);
    }

    /// <summary>
    /// Offline, the answer is null even though true was given; on either kind of connection the
    /// given value comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, true, null)]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, true, true)]
    [InlineData(NetworkReachability.ViaCarrierDataNetwork, false, false)]
    public void Consent_is_known_only_when_the_device_is_online(NetworkReachability reachability, bool given, bool? expected)
    {
        ads.Engine.SetService<INetworkStatus>(new FixedNetwork(reachability));
        Assert.Equal(expected, new VantraSdkWrapperDummy(null, null, given).NeedsGdprConsent);
    }

    [Fact]
    public void Without_a_parent_the_canvas_goes_to_the_root_of_the_scene()
    {
        // A null parent must still give a canvas that belongs to the scene.
        var loose = new VantraSdkWrapperDummy(null, null, false);
        loose.Start();
        Assert.Contains(loose.Canvas!.SceneObject, ads.Scene.RootObjects);
    }
}
