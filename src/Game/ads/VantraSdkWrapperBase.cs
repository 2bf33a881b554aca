namespace Orvane;

/// <summary>
/// The game's interface to ads: a banner, interstitial and rewarded ads, and sixteen callbacks that
/// tell what happened. A plain class, not a component: its owner calls <see cref="Update"/> every
/// frame, <see cref="Start"/> once after <see cref="SdkReady"/> became true, loads with
/// <see cref="LoadInterstitial"/> or <see cref="LoadRewarded"/>, shows once the matching ready
/// property is true, and loads again after an ad was hidden or a load failed (nothing reloads by itself).
/// </summary>
public abstract class VantraSdkWrapperBase
{
    /// <summary>What the game wants to hear of; every member may be absent.</summary>
    public sealed record Callbacks
    {
        public Action? OnBannerLoaded { get; init; }
        public Action? OnBannerClicked { get; init; }
        /// <summary>The banner earned revenue greater than 0 (US dollars).</summary>
        public Action<double>? OnBannerRevenuePaid { get; init; }
        /// <summary>An interstitial failed to load, or was shown while not ready.</summary>
        public Action? OnInterstitialLoadFailed { get; init; }
        public Action? OnInterstitialFailedToDisplay { get; init; }
        public Action? OnInterstitialDisplayed { get; init; }
        public Action? OnInterstitialClicked { get; init; }
        public Action? OnInterstitialHidden { get; init; }
        public Action<double>? OnInterstitialRevenuePaid { get; init; }
        /// <summary>A rewarded ad failed to load, or was shown while not ready.</summary>
        public Action? OnRewardedLoadFailed { get; init; }
        public Action? OnRewardedFailedToDisplay { get; init; }
        public Action? OnRewardedDisplayed { get; init; }
        public Action? OnRewardedClicked { get; init; }
        public Action? OnRewardedReceivedReward { get; init; }
        public Action? OnRewardedHidden { get; init; }
        public Action<double>? OnRewardedRevenuePaid { get; init; }
    }

    /// <summary>A copy of the callbacks given to the constructor.</summary>
    protected readonly Callbacks callbacks;

    /// <param name="callbacks">Copied; none means no callbacks.</param>
    protected VantraSdkWrapperBase(Callbacks? callbacks) => this.callbacks = callbacks is null ? new Callbacks() : callbacks with { };

    public abstract void Start();

    /// <summary>Shows the banner. What the result means is the implementation's (nothing reads it).</summary>
    public abstract bool StartBanner();

    public abstract void HideBanner();

    public abstract bool SdkReady { get; }

    /// <summary>Whether the consent dialog applies to this user; none while that is not determined.</summary>
    public abstract bool? NeedsGdprConsent { get; }

    public abstract bool InterstitialReady { get; }

    public abstract bool RewardedReady { get; }

    public abstract void LoadInterstitial();

    public abstract void LoadRewarded();

    public abstract void ShowInterstitial();

    public abstract void ShowRewarded();

    /// <summary>Once per frame, from the owner.</summary>
    public virtual void Update() { }

    public virtual void ShowMediationDebugger() { }
}
