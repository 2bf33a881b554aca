using Ragdrag.Platform.Services;

namespace Orvane;

/// <summary>
/// Starts the monetisation services when the game starts: initialises the ad mediation SDK with the
/// build's key (or logs and skips without one), starts install attribution in production, shows the
/// banner at the bottom once the SDK is ready (when the build has a banner unit and banners are on),
/// and arms <see cref="hiddenCommand"/> to open the SDK's mediation debugger.
/// </summary>
public class ScalabilityAdWrapper : Behaviour
{
    /// <summary>White at 80 % around the banner.</summary>
    private static readonly Color BannerBackground = new(1f, 1f, 1f, 0.8f);

    /// <summary>The tap-sequence recogniser to arm.</summary>
    public HiddenCommand? hiddenCommand;

    /// <summary>Whether to show the banner at all.</summary>
    public bool bannerEnabled = true;

    /// <summary>The banner has been created, or there is none to create.</summary>
    public bool bannerInitComplete;

    /// <summary>The ad SDK finished initialising, or initialisation was skipped.</summary>
    public bool vantraSdkInitComplete;

    /// <summary>The provider found at start (run-time state, not a setting).</summary>
    [NonSerialized]
    public AdKeys? adKeys;

    private static IAdMediationSdk VantraSdk => SdkServices.AdMediation;

    protected override void OnStart()
    {
        if (hiddenCommand is not null) hiddenCommand.onMatch = OnHiddenCommandMatched;
        else Log.Error("[ScalabilityAdWrapper.Start] hiddenCommand is not set; the debugger pattern stays off.");

        adKeys = AdKeys.Instantiate();
        var sdkKey = adKeys.VantraSdkKey;
        if (string.IsNullOrEmpty(sdkKey))
        {
            vantraSdkInitComplete = true;
            Log.Error("No VantraSDK Key. Iniialization Skipped.");
        }
        else
        {
            vantraSdkInitComplete = false;
            var sdk = VantraSdk;
            sdk.Initialized += OnVantraSdkInitialized;
            sdk.SetSdkKey(sdkKey);
            sdk.InitializeSdk();
        }

        if (string.IsNullOrEmpty(adKeys.VantraBannerAdUnitId)) bannerInitComplete = true;

        SdkServices.InstallAttribution.Start(new AttributionConfig(adKeys.TalloAppToken, AttributionEnvironment.Production));
    }

    protected override void OnFrame()
    {
        if (!bannerEnabled || bannerInitComplete || adKeys is null) return;
        var sdk = VantraSdk;
        if (!sdk.IsInitialized) return;
        bannerInitComplete = true;
        var unit = adKeys.VantraBannerAdUnitId!;
        sdk.CreateBanner(unit, BannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(unit, BannerBackground);
        sdk.ShowBanner(unit);
    }

    /// <summary>The ad SDK's initialised handler; the configuration is not read.</summary>
    public void OnVantraSdkInitialized(SdkConfiguration configuration) => vantraSdkInitComplete = true;

    // The SDK outlives the scene: a destroyed start-up must not be called back.
    protected override void OnDestroy() => VantraSdk.Initialized -= OnVantraSdkInitialized;

    private void OnHiddenCommandMatched()
    {
        if (vantraSdkInitComplete) VantraSdk.ShowMediationDebugger();
    }
}
