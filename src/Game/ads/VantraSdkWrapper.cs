/*
 * Runs the interstitial, rewarded and banner ads of one ad mediation SDK and turns the SDK's
 * events into the caller's callbacks. The constructor begins initialisation, and the SDK's
 * Initialized event later sets the consent answer and the ready flag. The caller then calls Start,
 * which wires the two full-screen formats; until that has happened, loading or showing them does
 * not reach the SDK. The banner does not depend on Start, since StartBanner does its own wiring on
 * first use. A format without a unit id stays off while the others work.
 */
using Ragdrag.Platform.Services;

namespace Orvane;

/// <summary>
/// <see cref="VantraSdkWrapperBase"/> over the ad mediation SDK of the engine that was current when
/// it was made. Each SDK event raises the callback of the same name and nothing else.
/// </summary>
public class VantraSdkWrapper : VantraSdkWrapperBase
{
    private static readonly Color BannerBackground = new(1f, 1f, 1f, 0.8f);

    private readonly IAdMediationSdk vantraSdk;
    /// <summary>
    /// Also set when the key was empty, so it means that waiting is over, not that an SDK was
    /// initialised; the unit ids stay null in that case, which keeps the ad formats off.
    /// </summary>
    private bool sdkInitialized;
    /// <summary>
    /// Becomes true only with a non-empty unit id, which is what lets later code use the id without
    /// a null check.
    /// </summary>
    private bool interstitialInitialized;
    private bool rewardedInitialized;
    private string? interstitialUnitId;
    private string? rewardedUnitId;
    private string? bannerUnitId;
    /// <summary>
    /// Null until the SDK reports, and still null afterwards if it reports neither Applies nor
    /// DoesNotApply.
    /// </summary>
    private bool? needsConsentDialog;
    private bool bannerCreated;

    /// <summary>Starts initialising the SDK with <paramref name="sdkKey"/>; with an empty key it logs, reports ready and enables nothing.</summary>
    public VantraSdkWrapper(Callbacks? callbacks, string? sdkKey, string? interstitialUnitId, string? rewardedUnitId, string? bannerUnitId)
        : base(callbacks)
    {
        vantraSdk = SdkServices.AdMediation;
        if (!string.IsNullOrEmpty(sdkKey))
        {
            this.interstitialUnitId = interstitialUnitId;
            this.rewardedUnitId = rewardedUnitId;
            this.bannerUnitId = bannerUnitId;
            // Attached before InitializeSdk, so an Initialized event raised during that call is
            // not missed.
            vantraSdk.Initialized += OnSdkInitialized;
            vantraSdk.SetSdkKey(sdkKey);
            vantraSdk.InitializeSdk();
        }
        else
        {
            Log.Error("VantraSdkWrapper: key is empty.");
            sdkInitialized = true;
        }
    }

    public override bool SdkReady => sdkInitialized;

    public override bool? NeedsGdprConsent => needsConsentDialog;

    /// <summary>
    /// The flag is tested first, so the SDK is never asked about a missing unit id; before Start
    /// the answer is false.
    /// </summary>
    public override bool InterstitialReady => interstitialInitialized && vantraSdk.IsInterstitialReady(interstitialUnitId!);

    public override bool RewardedReady => rewardedInitialized && vantraSdk.IsRewardedAdReady(rewardedUnitId!);

    private void OnSdkInitialized(SdkConfiguration config)
    {
        Log.Info("VantraSdkBase.ConsentDialogState= " + config.ConsentDialogState);
        needsConsentDialog = config.ConsentDialogState switch
        {
            ConsentDialogState.Applies => true,
            ConsentDialogState.DoesNotApply => false,
            _ => null,
        };
        // Set after the consent answer, so a caller that waits for SdkReady can then read
        // NeedsGdprConsent.
        sdkInitialized = true;
    }

    public override void Start()
    {
        // The value has three states, and null (unknown) sends no consent, just as false does.
        if (NeedsGdprConsent == true)
        {
            Log.Info("VantraSdkWrapper.Start() : VantraSdk.SetHasUserConsent(true)");
            vantraSdk.SetHasUserConsent(true);
        }
        InitializeInterstitial();
        InitializeRewarded();
    }

    // Each guard also keeps a second Start from wiring the handlers twice (every callback would come double).
    private void InitializeInterstitial()
    {
        // A Start made before initialisation has ended returns here silently, and the format stays
        // off until Start is called again. This step only wires handlers; the ad itself is
        // requested by LoadInterstitial.
        if (!sdkInitialized || string.IsNullOrEmpty(interstitialUnitId) || interstitialInitialized) return;
        vantraSdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        vantraSdk.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        vantraSdk.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        vantraSdk.InterstitialClicked += OnInterstitialClickedEvent;
        vantraSdk.InterstitialHidden += OnInterstitialHiddenEvent;
        vantraSdk.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
        interstitialInitialized = true;
    }

    private void InitializeRewarded()
    {
        // Depends on its own unit id and flag, so a build with only a rewarded unit gets this
        // format alone.
        if (!sdkInitialized || string.IsNullOrEmpty(rewardedUnitId) || rewardedInitialized) return;
        vantraSdk.RewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        vantraSdk.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        vantraSdk.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        vantraSdk.RewardedAdClicked += OnRewardedAdClickedEvent;
        vantraSdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        vantraSdk.RewardedAdHidden += OnRewardedAdHiddenEvent;
        vantraSdk.RewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent;
        rewardedInitialized = true;
    }

    /// <summary>Creates and shows the banner at the bottom centre when there is a unit. Always returns false.</summary>
    public override bool StartBanner()
    {
        if (!sdkInitialized || string.IsNullOrEmpty(bannerUnitId)) return false;
        // Showing again after HideBanner must not wire the handlers twice or make a second view.
        if (!bannerCreated)
        {
            bannerCreated = true;
            // Handlers go on before CreateBanner, so a load event raised during creation still
            // reaches the caller.
            vantraSdk.BannerClicked += OnBannerAdClickedEvent;
            vantraSdk.BannerLoaded += OnBannerAdLoadedEvent;
            vantraSdk.BannerRevenuePaid += OnBannerAdRevenuePaid;
            vantraSdk.CreateBanner(bannerUnitId, BannerPosition.BottomCenter);
            vantraSdk.SetBannerBackgroundColor(bannerUnitId, BannerBackground);
        }
        vantraSdk.ShowBanner(bannerUnitId);
        return false;
    }

    /// <summary>
    /// Leaves the view and its handlers in place; bannerCreated stays true, and the next
    /// StartBanner goes straight to ShowBanner.
    /// </summary>
    public override void HideBanner()
    {
        if (sdkInitialized && !string.IsNullOrEmpty(bannerUnitId)) vantraSdk.HideBanner(bannerUnitId);
    }

    /// <summary>
    /// Before the format is wired this does nothing and raises no callback, so a caller waiting for
    /// a load result would wait in vain.
    /// </summary>
    public override void LoadInterstitial()
    {
        if (interstitialInitialized) vantraSdk.LoadInterstitial(interstitialUnitId!);
    }

    public override void LoadRewarded()
    {
        if (rewardedInitialized) vantraSdk.LoadRewardedAd(rewardedUnitId!);
    }

    /// <summary>
    /// With no ad ready, the load-failed callback is raised before this method returns. That covers
    /// a missing unit id, a missing Start and an ad that has not loaded yet.
    /// </summary>
    public override void ShowInterstitial()
    {
        if (InterstitialReady)
        {
            Log.Info("VantraSdk.ShowInterstitial");
            vantraSdk.ShowInterstitial(interstitialUnitId!);
        }
        else
        {
            callbacks.OnInterstitialLoadFailed?.Invoke();
        }
    }

    /// <summary>
    /// Works as ShowInterstitial does: a call before Start finds RewardedReady false and raises
    /// OnRewardedLoadFailed without asking the SDK.
    /// </summary>
    public override void ShowRewarded()
    {
        if (RewardedReady)
        {
            Log.Info("VantraSdk.ShowRewarded");
            vantraSdk.ShowRewardedAd(rewardedUnitId!);
        }
        else
        {
            callbacks.OnRewardedLoadFailed?.Invoke();
        }
    }

    public override void ShowMediationDebugger()
    {
        if (sdkInitialized) vantraSdk.ShowMediationDebugger();
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => callbacks.OnBannerLoaded?.Invoke();

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => callbacks.OnBannerClicked?.Invoke();

    private void OnBannerAdRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        // Only positive amounts are passed on: 0.02 reaches the callback, 0 and -1 do not.
        if (adInfo.Revenue > 0) callbacks.OnBannerRevenuePaid?.Invoke(adInfo.Revenue);
    }

    /// <summary>
    /// The error details stop here, so the caller learns that loading failed but not why.
    /// </summary>
    private void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => callbacks.OnInterstitialLoadFailed?.Invoke();

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo) => callbacks.OnInterstitialFailedToDisplay?.Invoke();

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) => callbacks.OnInterstitialDisplayed?.Invoke();

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => callbacks.OnInterstitialClicked?.Invoke();

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => callbacks.OnInterstitialHidden?.Invoke();

    private void OnInterstitialRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        if (adInfo.Revenue > 0) callbacks.OnInterstitialRevenuePaid?.Invoke(adInfo.Revenue);
    }

    /// <summary>
    /// ShowRewarded raises the same callback, so its receiver cannot tell a failed load from a show
    /// with nothing ready.
    /// </summary>
    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => callbacks.OnRewardedLoadFailed?.Invoke();

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo) => callbacks.OnRewardedFailedToDisplay?.Invoke();

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => callbacks.OnRewardedDisplayed?.Invoke();

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => callbacks.OnRewardedClicked?.Invoke();

    // The reward's label and amount are not passed on.
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => callbacks.OnRewardedReceivedReward?.Invoke();

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => callbacks.OnRewardedHidden?.Invoke();

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        // Zero or negative revenue is dropped here too, as for the banner and the interstitial.
        if (adInfo.Revenue > 0) callbacks.OnRewardedRevenuePaid?.Invoke(adInfo.Revenue);
    }
}
