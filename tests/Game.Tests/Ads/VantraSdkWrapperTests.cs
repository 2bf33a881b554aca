/*
 * Runs VantraSdkWrapper against a simulated ad SDK and checks which callbacks it raises, and in
 * what order. Host fixes the simulator's timings and odds, and Ready builds a wrapper, waits for
 * the SDK and calls Start. A test then loads and shows ads, advances simulated time and compares
 * recorder.Calls with an exact ordered list. Chance is settled by values queued in ads.Random, so
 * they must be queued before the calls that draw them. Tests about a missing Start, an empty key
 * or absent callbacks build the wrapper themselves.
 */
using Orvane;
using Ragdrag.Platform.Services;

namespace Ragdrag.Game.Tests.Ads;

public sealed class VantraSdkWrapperTests
{
    private const string Interstitial = "inter-unit", Rewarded = "rewarded-unit", Banner = "banner-unit";

    /// <summary>
    /// The waits in the tests follow from these durations: 0.6 s outlasts a 0.5 s load and 1.1 s
    /// outlasts a 1 s ad. Lengthening one here means lengthening those waits too.
    /// </summary>
    private static AdTestHost Host(ConsentDialogState consent = ConsentDialogState.DoesNotApply, double revenue = 0.002, float displayFailure = 0f)
        => new(consent: consent, options: new AdSimulatorOptions
        {
            InitializationSeconds = 0.25f,
            LoadSeconds = 0.5f,
            InterstitialSeconds = 1f,
            RewardedSeconds = 1f,
            RevenuePerImpression = revenue,
            DisplayFailureProbability = displayFailure,
            ConsentDialogState = consent,
        });

    /// <summary>
    /// Start is called only after SdkReady turns true, and the assertion stops a test here if the
    /// SDK does not come up within the limit of 60.
    /// </summary>
    private static VantraSdkWrapper Ready(AdTestHost ads, CallbackRecorder recorder, string? key = AdTestHost.SdkKey)
    {
        var wrapper = new VantraSdkWrapper(recorder.Callbacks, key, Interstitial, Rewarded, Banner);
        Assert.True(ads.Host.RunUntil(() => wrapper.SdkReady, 60));
        wrapper.Start();
        return wrapper;
    }

    [Fact]
    public void Showing_before_Start_raises_the_load_failed_callbacks()
    {
        using var ads = Host();
        var recorder = new CallbackRecorder();
        var wrapper = new VantraSdkWrapper(recorder.Callbacks, AdTestHost.SdkKey, Interstitial, Rewarded, Banner);
        // One second outlasts the 0.25 s initialization, so the SDK is ready and the missing Start
        // is the sole reason nothing loads.
        ads.Host.RunSeconds(1f);
        Assert.True(wrapper.SdkReady);
        wrapper.LoadInterstitial(); // not wired yet: loads nothing
        wrapper.ShowInterstitial();
        wrapper.ShowRewarded();
        Assert.Equal(["OnInterstitialLoadFailed", "OnRewardedLoadFailed"], recorder.Calls);
        Assert.Empty(ads.Sdk.AdUnits);
    }

    /// <summary>
    /// The expected answer has three values: true when consent applies, false when it does not, and
    /// null while the state is undetermined.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Applies, true)]
    [InlineData(ConsentDialogState.DoesNotApply, false)]
    [InlineData(ConsentDialogState.NotDetermined, null)]
    public void The_consent_state_decides_whether_Start_reports_consent(ConsentDialogState state, bool? needsConsent)
    {
        using var ads = Host(state);
        var wrapper = Ready(ads, new CallbackRecorder());
        Assert.Equal(needsConsent, wrapper.NeedsGdprConsent);
        Assert.Contains("VantraSdkBase.ConsentDialogState= " + state, ads.Infos);
        bool reported = ads.Infos.Contains("VantraSdkWrapper.Start() : VantraSdk.SetHasUserConsent(true)");
        // Comparing a bool? with true gives false for null as well, so an undetermined state must
        // report nothing, just like DoesNotApply.
        Assert.Equal(needsConsent == true, reported);
        // Without a report the SDK's flag has to stay null, which is different from a refusal
        // stored as false.
        Assert.Equal(needsConsent == true ? true : null, ads.Sdk.HasUserConsent);
    }

    [Fact]
    public void An_empty_key_is_reported_ready_at_once_and_enables_nothing()
    {
        using var ads = Host();
        var recorder = new CallbackRecorder();
        var wrapper = new VantraSdkWrapper(recorder.Callbacks, "", Interstitial, Rewarded, Banner);
        Assert.Equal(["VantraSdkWrapper: key is empty."], ads.Errors);
        // No frame has run yet, so readiness must come from the constructor itself. Code waiting
        // on SdkReady therefore does not hang when there is no key.
        Assert.True(wrapper.SdkReady);
        wrapper.Start();
        wrapper.LoadInterstitial();
        wrapper.LoadRewarded();
        Assert.False(wrapper.StartBanner());
        // Gives a load twice the 0.5 s it needs, so one started by mistake would show up in
        // AdUnits or in the recorded calls.
        ads.Host.RunSeconds(1f);
        wrapper.ShowInterstitial();
        wrapper.ShowRewarded();
        // Both load and show were called for each format, yet each appears once: the load is
        // silent and the show reports the failure.
        Assert.Equal(["OnInterstitialLoadFailed", "OnRewardedLoadFailed"], recorder.Calls);
        Assert.Empty(ads.Sdk.AdUnits);
        Assert.False(ads.Sdk.HasSdkKey);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_full_cycle_raises_displayed_revenue_clicked_reward_and_hidden(AdFormat format)
    {
        using var ads = Host();
        var recorder = new CallbackRecorder();
        var wrapper = Ready(ads, recorder);
        bool interstitial = format == AdFormat.Interstitial;
        ads.Random.Enqueue(0.5f, 0.5f); // the load and the display succeed
        if (interstitial) wrapper.LoadInterstitial(); else wrapper.LoadRewarded();
        Assert.True(ads.Host.RunUntil(() => interstitial ? wrapper.InterstitialReady : wrapper.RewardedReady, 60));

        if (interstitial) wrapper.ShowInterstitial(); else wrapper.ShowRewarded();
        // The display starts during this frame, and ClickShowingAd needs an ad on screen to click.
        ads.Host.RunFrame();
        ads.Sdk.ClickShowingAd();
        // Runs just past the 1 s ad, so that its closing callbacks are in the list as well.
        ads.Host.RunSeconds(1.1f);

        Assert.Contains(interstitial ? "VantraSdk.ShowInterstitial" : "VantraSdk.ShowRewarded", ads.Infos);
        // The order is part of the check: revenue follows the display, and the reward arrives
        // before the rewarded ad is hidden.
        Assert.Equal(interstitial
            ? ["OnInterstitialDisplayed", "OnInterstitialRevenuePaid 0.002", "OnInterstitialClicked", "OnInterstitialHidden"]
            : ["OnRewardedDisplayed", "OnRewardedRevenuePaid 0.002", "OnRewardedClicked", "OnRewardedReceivedReward", "OnRewardedHidden"],
            recorder.Calls);
    }

    [Fact]
    public void Load_and_display_failures_raise_their_callbacks()
    {
        // With a failure probability of 0.5, a display draw of 0.1 falls below it and fails. The
        // other tests keep 0, so their displays go through.
        using var ads = Host(displayFailure: 0.5f);
        var recorder = new CallbackRecorder();
        var wrapper = Ready(ads, recorder);
        ads.Random.Enqueue(0.01f, 0.01f); // both loads fail
        wrapper.LoadInterstitial();
        wrapper.LoadRewarded();
        ads.Host.RunSeconds(0.6f);
        Assert.Equal(["OnInterstitialLoadFailed", "OnRewardedLoadFailed"], recorder.Calls);

        // Drops the two load failures, so the last assertion sees the second round alone.
        recorder.Calls.Clear();
        ads.Random.Enqueue(0.5f, 0.5f, 0.1f, 0.1f); // both loads succeed, both displays fail
        wrapper.LoadInterstitial();
        wrapper.LoadRewarded();
        // Both loads must finish here, before the first show, so that they take the two 0.5 values
        // and leave the two 0.1 values to the displays.
        ads.Host.RunSeconds(0.6f);
        wrapper.ShowInterstitial();
        wrapper.ShowRewarded();
        ads.Host.RunFrame();
        Assert.Equal(["OnInterstitialFailedToDisplay", "OnRewardedFailedToDisplay"], recorder.Calls);
    }

    [Fact]
    public void The_banner_raises_loaded_revenue_and_clicked_and_can_hide_and_show_again()
    {
        using var ads = Host();
        var recorder = new CallbackRecorder();
        var wrapper = Ready(ads, recorder);
        // The result is false although this same call leads to a loaded banner within the next
        // second, so false must not be read as a failure.
        Assert.False(wrapper.StartBanner());
        ads.Host.RunSeconds(1f);
        ads.Sdk.ClickBanner(Banner);
        var banner = Assert.Single(ads.Sdk.AdUnits);
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), banner.BannerBackgroundColor);

        wrapper.HideBanner();
        Assert.False(banner.IsBannerVisible);
        // Must bring back the hidden banner: the expected list gains a second click but no second
        // loaded or revenue entry.
        wrapper.StartBanner();
        ads.Sdk.ClickBanner(Banner);
        Assert.Equal(["OnBannerLoaded", "OnBannerRevenuePaid 0.002", "OnBannerClicked", "OnBannerClicked"], recorder.Calls);
        Assert.Empty(ads.Errors); // the second StartBanner made no second banner
    }

    [Fact]
    public void Revenue_of_0_raises_no_revenue_callback()
    {
        using var ads = Host(revenue: 0);
        var recorder = new CallbackRecorder();
        var wrapper = Ready(ads, recorder);
        wrapper.StartBanner();
        // The four values are equal, so it does not matter which load or display draws first.
        ads.Random.Enqueue(0.5f, 0.5f, 0.5f, 0.5f);
        wrapper.LoadInterstitial();
        wrapper.LoadRewarded();
        ads.Host.RunSeconds(1f);
        wrapper.ShowInterstitial();
        // Outlasts the 1 s interstitial, so it is hidden before the rewarded ad opens and the two
        // groups of callbacks do not mix.
        ads.Host.RunSeconds(1.2f);
        wrapper.ShowRewarded();
        ads.Host.RunSeconds(1.2f);
        Assert.Equal(["OnBannerLoaded", "OnInterstitialDisplayed", "OnInterstitialHidden", "OnRewardedDisplayed", "OnRewardedReceivedReward", "OnRewardedHidden"],
            recorder.Calls);
    }

    [Fact]
    public void A_second_Start_wires_nothing_twice()
    {
        using var ads = Host();
        var recorder = new CallbackRecorder();
        var wrapper = Ready(ads, recorder);
        wrapper.Start();
        // A draw of 0.01 makes the load fail, which raises a single callback. Handlers attached
        // twice would put OnInterstitialLoadFailed in the list twice.
        ads.Random.Enqueue(0.01f);
        wrapper.LoadInterstitial();
        ads.Host.RunSeconds(0.6f);
        Assert.Equal(["OnInterstitialLoadFailed"], recorder.Calls);
    }

    [Fact]
    public void The_debugger_opens_only_once_the_sdk_is_ready_and_absent_callbacks_are_skipped()
    {
        using var ads = Host();
        var wrapper = new VantraSdkWrapper(new VantraSdkWrapperBase.Callbacks(), AdTestHost.SdkKey, Interstitial, Rewarded, Banner);
        wrapper.ShowMediationDebugger();
        Assert.False(ads.Sdk.IsDebuggerOpen);
        // Twice the 0.25 s initialization, so the second request finds the SDK ready.
        ads.Host.RunSeconds(0.5f);
        wrapper.ShowMediationDebugger();
        Assert.True(ads.Sdk.IsDebuggerOpen);
        // Start was not called, so this show takes the load-failed path, where the callback is
        // unset and has to be skipped without an exception or a logged error.
        wrapper.ShowInterstitial();
        Assert.Empty(ads.Errors);
    }
}
