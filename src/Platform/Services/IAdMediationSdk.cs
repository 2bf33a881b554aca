namespace Ragdrag.Platform.Services;

/// <summary>
/// The ad mediation SDK: its key, asynchronous initialisation, consent, one banner view per ad unit,
/// interstitial and rewarded ads, and its diagnostic screen. Every call and every event happens on
/// the main thread; events are raised later from the frame loop, never from inside the call that
/// caused them. Ad unit identifiers are the ones the build's key provider supplies.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>Raised once when initialisation has finished (again after a later <see cref="InitializeSdk"/>).</summary>
    event Action<SdkConfiguration>? Initialized;

    /// <summary>Sets the key that the following <see cref="InitializeSdk"/> uses. The key is a secret: it is never logged or shown.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts asynchronous initialisation (no ad units are preloaded); <see cref="Initialized"/> follows.</summary>
    void InitializeSdk();

    /// <summary>True once initialisation has finished.</summary>
    bool IsInitialized { get; }

    /// <summary>Records whether the user has given consent to personalised ads.</summary>
    void SetHasUserConsent(bool hasUserConsent);

    /// <summary>Creates the banner view of <paramref name="adUnitId"/> at <paramref name="position"/>; it starts loading and stays hidden until shown.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    /// <summary>Sets the colour of the area around the banner of <paramref name="adUnitId"/>.</summary>
    void SetBannerBackgroundColor(string adUnitId, Color color);

    /// <summary>Shows the banner view of <paramref name="adUnitId"/> (drawn once it has loaded).</summary>
    void ShowBanner(string adUnitId);

    /// <summary>Hides the banner view of <paramref name="adUnitId"/>; it stays loaded.</summary>
    void HideBanner(string adUnitId);

    /// <summary>Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? BannerLoaded;
    /// <summary>The player clicked the banner. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? BannerClicked;
    /// <summary>The banner earned its impression revenue. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>Starts loading an interstitial for <paramref name="adUnitId"/>; a load that runs or an ad that waits makes it do nothing.</summary>
    void LoadInterstitial(string adUnitId);

    /// <summary>True while a loaded interstitial of <paramref name="adUnitId"/> waits to be shown.</summary>
    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial of <paramref name="adUnitId"/>; placement and custom data are reported with it.</summary>
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>Arguments: ad unit, error.</summary>
    event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    /// <summary>Arguments: ad unit, error, ad.</summary>
    event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    /// <summary>The interstitial is on screen. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? InterstitialDisplayed;
    /// <summary>The player clicked the interstitial. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? InterstitialClicked;
    /// <summary>The interstitial closed; load again for the next one. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? InterstitialHidden;
    /// <summary>The interstitial earned its revenue. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    /// <summary>Starts loading a rewarded ad for <paramref name="adUnitId"/>; a load that runs or an ad that waits makes it do nothing.</summary>
    void LoadRewardedAd(string adUnitId);

    /// <summary>True while a loaded rewarded ad of <paramref name="adUnitId"/> waits to be shown.</summary>
    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Shows the loaded rewarded ad of <paramref name="adUnitId"/>; placement and custom data are reported with it.</summary>
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>A rewarded load found no ad. Arguments: ad unit, error.</summary>
    event Action<string, AdErrorInfo>? RewardedAdLoadFailed;
    /// <summary>A rewarded ad could not be shown. Arguments: ad unit, error, ad.</summary>
    event Action<string, AdErrorInfo, AdInfo>? RewardedAdDisplayFailed;
    /// <summary>The rewarded ad is on screen. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? RewardedAdDisplayed;
    /// <summary>The player clicked the rewarded ad. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? RewardedAdClicked;
    /// <summary>Arguments: ad unit, reward, ad.</summary>
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;
    /// <summary>The rewarded ad closed (after its reward, if earned); load again for the next one. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? RewardedAdHidden;
    /// <summary>The rewarded ad earned its revenue. Arguments: ad unit, ad.</summary>
    event Action<string, AdInfo>? RewardedAdRevenuePaid;

    /// <summary>Opens the SDK's diagnostic screen.</summary>
    void ShowMediationDebugger();
}
