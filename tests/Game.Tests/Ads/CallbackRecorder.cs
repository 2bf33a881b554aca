/*
 * Turns ad wrapper callbacks into an ordered list of strings, so a test can compare the whole
 * sequence of events with one assertion. A test passes `Callbacks` to the wrapper and then reads
 * `Calls`; an unexpected or repeated callback shows up as an extra entry.
 */
using Orvane;

namespace Ragdrag.Game.Tests.Ads;

/// <summary>Callbacks that write their names (revenue callbacks with the amount) into <see cref="Calls"/>.</summary>
internal sealed class CallbackRecorder
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Builds a new set of delegates on each read, but they all append to the same list, so sets
    /// handed to several wrappers would mix their entries in order of arrival.
    /// </summary>
    public VantraSdkWrapperBase.Callbacks Callbacks => new()
    {
        OnBannerLoaded = () => Calls.Add("OnBannerLoaded"),
        OnBannerClicked = () => Calls.Add("OnBannerClicked"),
        OnBannerRevenuePaid = r => Calls.Add($"OnBannerRevenuePaid {r}"),
        OnInterstitialLoadFailed = () => Calls.Add("OnInterstitialLoadFailed"),
        OnInterstitialFailedToDisplay = () => Calls.Add("OnInterstitialFailedToDisplay"),
        OnInterstitialDisplayed = () => Calls.Add("OnInterstitialDisplayed"),
        OnInterstitialClicked = () => Calls.Add("OnInterstitialClicked"),
        OnInterstitialHidden = () => Calls.Add("OnInterstitialHidden"),
        OnInterstitialRevenuePaid = r => Calls.Add($"OnInterstitialRevenuePaid {r}"),
        OnRewardedLoadFailed = () => Calls.Add("OnRewardedLoadFailed"),
        OnRewardedFailedToDisplay = () => Calls.Add("OnRewardedFailedToDisplay"),
        OnRewardedDisplayed = () => Calls.Add("OnRewardedDisplayed"),
        OnRewardedClicked = () => Calls.Add("OnRewardedClicked"),
        OnRewardedReceivedReward = () => Calls.Add("OnRewardedReceivedReward"),
        OnRewardedHidden = () => Calls.Add("OnRewardedHidden"),
        OnRewardedRevenuePaid = r => Calls.Add($"OnRewardedRevenuePaid {r}"),
    };
}
