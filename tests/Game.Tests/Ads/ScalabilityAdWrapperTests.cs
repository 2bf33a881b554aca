/*
 * Tests the start-up component that picks the ad keys, starts the mediation and attribution SDKs,
 * creates the banner and connects the hidden command to the debugger. `AddStartup` builds the
 * component and its command, and the first frame afterwards runs its start. Key registrations and
 * field changes therefore have to be made before that frame. `Host` gives the simulated SDK a
 * delay, so the tests can look at the state before and after it becomes ready.
 */
using Orvane;
using Ragdrag.Platform.Services;

namespace Ragdrag.Game.Tests.Ads;

public sealed class ScalabilityAdWrapperTests
{
    private sealed class BannerKeys : AdKeys
    {
        public override string? VantraSdkKey => AdTestHost.SdkKey;
        public override string? VantraBannerAdUnitId => "banner-unit";
        public override string? TalloAppToken => AdTestHost.Token;
    }

    /// <summary>
    /// Leaves the SDK key at the base class's null, which separates having a banner unit from
    /// having a key.
    /// </summary>
    private sealed class NoKeyBannerKeys : AdKeys
    {
        public override string? VantraBannerAdUnitId => "banner-unit";
    }

    /// <summary>
    /// Half a second of initialisation leaves frames in which the SDK has been asked to start but
    /// is not ready yet.
    /// </summary>
    private static AdTestHost Host(string? sdkKey = AdTestHost.SdkKey)
        => new(sdkKey, options: new AdSimulatorOptions { InitializationSeconds = 0.5f });

    /// <summary>
    /// Wires the objects in full before the root joins the scene. The component starts with the
    /// next frame, so a caller can still change the returned objects until then.
    /// </summary>
    private static (ScalabilityAdWrapper Startup, HiddenCommand Command) AddStartup(AdTestHost ads, string password = "12", bool bannerEnabled = true)
    {
        var root = new SceneObject("AdStartup");
        var startup = root.AddComponent<ScalabilityAdWrapper>();
        var commandObject = new SceneObject("HiddenCommand");
        commandObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var command = commandObject.AddComponent<HiddenCommand>();
        command.password = password;
        startup.hiddenCommand = command;
        startup.bannerEnabled = bannerEnabled;
        ads.Scene.AddRoot(root);
        ads.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        return (startup, command);
    }

    [Fact]
    public void With_a_key_it_initialises_the_sdk_and_starts_attribution_in_production()
    {
        using var ads = Host();
        var (startup, _) = AddStartup(ads);
        ads.Host.RunFrame();

        Assert.IsType<AdKeysXXX>(startup.adKeys);
        Assert.False(startup.vantraSdkInitComplete);
        Assert.True(startup.bannerInitComplete); // this build has no banner unit
        Assert.True(ads.Sdk.HasSdkKey);
        var config = ads.Attribution.StartConfig!;
        Assert.Equal(AdTestHost.Token, config.AppToken);
        Assert.Equal(AttributionEnvironment.Production, config.Environment);

        Assert.True(ads.Host.RunUntil(() => startup.vantraSdkInitComplete, 60));
        Assert.True(ads.Sdk.IsInitialized);
        ads.Host.RunSeconds(1f);
        Assert.Empty(ads.Sdk.AdUnits); // no banner unit, so no banner, whatever bannerEnabled says
        Assert.Empty(ads.Errors);
    }

    [Fact]
    public void Without_a_key_it_skips_initialisation_but_still_starts_attribution_and_arms_the_debugger()
    {
        using var ads = Host(sdkKey: null);
        var (startup, _) = AddStartup(ads);
        ads.Host.RunFrame();

        // The flag means that there is nothing left to wait for, not that the SDK runs: it is true
        // here while `IsInitialized` stays false to the end.
        Assert.True(startup.vantraSdkInitComplete);
        Assert.Equal(["No VantraSDK Key. Iniialization Skipped."], ads.Errors);
        Assert.False(ads.Sdk.HasSdkKey);
        Assert.Equal(1, ads.Attribution.StartCalls);

        ads.TapDigits("12");
        Assert.True(ads.Sdk.IsDebuggerOpen);
        ads.Host.RunSeconds(2f);
        Assert.False(ads.Sdk.IsInitialized);
    }

    [Fact]
    public void The_banner_is_created_once_on_the_first_frame_after_the_sdk_is_ready()
    {
        using var ads = Host();
        // Registered before the first frame, because the component chooses its key provider when
        // it starts.
        ads.Engine.SetService(new AdKeysRegistration(typeof(BannerKeys)));
        var (startup, _) = AddStartup(ads);
        ads.Host.RunFrame();
        Assert.False(startup.bannerInitComplete);

        int frame = 0;
        // The loop stops right after the frame in which the SDK becomes ready, and nothing runs
        // before the next assertion. The banner must therefore exist by the end of that same
        // frame, while in the earlier passes no ad unit may exist. The limit of 60 frames keeps a
        // failure from looping forever.
        while (!ads.Sdk.IsInitialized && frame++ < 60)
        {
            Assert.Empty(ads.Sdk.AdUnits);
            ads.Host.RunFrame();
        }
        var banner = Assert.Single(ads.Sdk.AdUnits);
        Assert.True(startup.bannerInitComplete);
        Assert.Equal(("banner-unit", AdFormat.Banner, BannerPosition.BottomCenter), (banner.Id, banner.Format, banner.BannerPosition));
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), banner.BannerBackgroundColor);
        Assert.True(banner.IsBannerVisible);

        ads.Host.RunSeconds(1f);
        Assert.Single(ads.Sdk.AdUnits);
        Assert.Empty(ads.Errors); // a second create would have logged
    }

    [Fact]
    public void With_banners_off_no_banner_is_ever_created()
    {
        using var ads = Host();
        ads.Engine.SetService(new AdKeysRegistration(typeof(BannerKeys)));
        var (startup, _) = AddStartup(ads, bannerEnabled: false);
        ads.Host.RunSeconds(2f);
        Assert.True(ads.Sdk.IsInitialized);
        Assert.Empty(ads.Sdk.AdUnits);
        // A banner that is switched off stays incomplete, unlike a missing banner unit, which
        // counts as complete from the start.
        Assert.False(startup.bannerInitComplete);
    }

    [Fact]
    public void A_banner_unit_without_a_key_never_gets_a_banner()
    {
        using var ads = Host(sdkKey: null);
        ads.Engine.SetService(new AdKeysRegistration(typeof(NoKeyBannerKeys)));
        var (startup, _) = AddStartup(ads);
        // A missing key marks the SDK step as complete without initialising anything, so that flag
        // alone must not lead to a banner.
        ads.Host.RunSeconds(2f);
        Assert.Empty(ads.Sdk.AdUnits);
        Assert.False(startup.bannerInitComplete);
    }

    [Fact]
    public void Taps_before_the_sdk_is_ready_do_nothing_and_the_same_taps_open_the_debugger_after()
    {
        using var ads = Host();
        var (startup, _) = AddStartup(ads);
        ads.Host.RunFrame();
        ads.TapDigits("12");
        Assert.False(ads.Sdk.IsDebuggerOpen);

        Assert.True(ads.Host.RunUntil(() => startup.vantraSdkInitComplete, 60));
        // A tap of 3 would open the debugger if the earlier 12 had been kept as a pending match.
        // It stays closed until the pattern is entered again.
        ads.TapDigits("3");
        Assert.False(ads.Sdk.IsDebuggerOpen);
        ads.TapDigits("12");
        Assert.True(ads.Sdk.IsDebuggerOpen);
    }

    [Fact]
    public void No_key_provider_class_leads_to_both_error_lines()
    {
        using var ads = Host();
        // The chooser skips the manual provider, so the component gets the base `AdKeys`. Its null
        // key causes the second error line, and its null token leaves the attribution
        // configuration without one, though that SDK is still started.
        ads.Engine.SetService(new AdKeysRegistration(typeof(AdKeysManual)));
        var (startup, _) = AddStartup(ads);
        ads.Host.RunFrame();
        Assert.Equal(typeof(AdKeys), startup.adKeys!.GetType());
        Assert.Equal(["AdKeys の派生クラスが見当たりません。", "No VantraSDK Key. Iniialization Skipped."], ads.Errors);
        Assert.False(ads.Attribution.StartConfig!.HasAppToken);
    }

    [Fact]
    public void A_missing_hidden_command_is_reported_and_the_rest_still_starts()
    {
        using var ads = Host();
        var (startup, _) = AddStartup(ads);
        // Cleared after the wiring but before the first frame, so the start already finds it
        // missing.
        startup.hiddenCommand = null;
        ads.Host.RunFrame();
        Assert.Contains("[ScalabilityAdWrapper.Start] hiddenCommand is not set; the debugger pattern stays off.", ads.Errors);
        Assert.True(ads.Attribution.IsStarted);
    }

    [Fact]
    public void A_destroyed_start_up_is_not_called_back_by_the_sdk()
    {
        using var ads = Host();
        var (startup, _) = AddStartup(ads);
        ads.Host.RunFrame();
        // Destroyed while the 0.5 s initialisation is still running. The SDK finishes on its own,
        // and the flag staying false shows that its completion did not reach the destroyed
        // component.
        SceneObject.Destroy(startup.SceneObject);
        ads.Host.RunSeconds(1f);
        Assert.True(ads.Sdk.IsInitialized);
        Assert.False(startup.vantraSdkInitComplete);
    }
}
