using Ragdrag.Platform.Services;

namespace Orvane;

/// <summary>
/// <see cref="VantraSdkWrapperBase"/> without the SDK: loads take 0.5 to 3 s and fail 5 % of the
/// time, a shown interstitial appears after 0.5 s (a rewarded ad after 1 s) as a red panel on a
/// top-most canvas and closes 2 s later, and a rewarded ad pays its reward 95 % of the time. Clicks
/// on the red panels raise the clicked callbacks. Time is the unscaled frame time, so a paused game
/// still runs its ads; random numbers come from <see cref="RandomSource.Current"/>.
/// </summary>
public class VantraSdkWrapperDummy : VantraSdkWrapperBase
{
    public enum LoadState
    {
        None = 0,
        Loading = 1,
        Ready = 2,
    }

    /// <summary>Click region of the full-screen panel.</summary>
    public const int regionIdMain = 0;

    /// <summary>Click region of the banner panel.</summary>
    public const int regionIdBanner = 1;

    public const float loadFailureProbability = 0.05f;
    public const float displayFailureProbability = 0.05f;
    public const float rewardAcceptProbability = 0.95f;

    /// <summary>Drawn over every other canvas.</summary>
    private const int TopMostSortingOrder = 32767;

    private static readonly Color PanelColor = new(1f, 0f, 0f, 0.5f);

    private Canvas? canvas;
    private Image? image;
    private Image? bannerImage;
    private readonly bool? needsGdprConsent;
    private readonly Transform? parentTransform;
    private LoadState interstitialLoadState;
    private LoadState rewardedLoadState;
    private float interstitialLoadTimer;
    private float rewardedLoadTimer;
    private bool interstitialRequested;
    private bool rewardedRequested;
    private float startTimer;
    private float endTimer;
    private bool sdkReady;

    /// <param name="callbacks">Copied; none means no callbacks.</param>
    /// <param name="parentTransform">Where the placeholder canvas goes; none puts it at the root of the current scene.</param>
    /// <param name="needsGdprConsent">Reported by <see cref="NeedsGdprConsent"/> when the device can reach the internet (otherwise it stays none).</param>
    public VantraSdkWrapperDummy(Callbacks? callbacks, Transform? parentTransform, bool needsGdprConsent) : base(callbacks)
    {
        this.parentTransform = parentTransform;
        if (NetworkStatus.Current.Reachability != NetworkReachability.NotReachable) this.needsGdprConsent = needsGdprConsent;
    }

    /// <summary>The full-screen placeholder (null before <see cref="Start"/>).</summary>
    public Image? AdImage => image;

    /// <summary>The banner placeholder (null before <see cref="Start"/>).</summary>
    public Image? BannerImage => bannerImage;

    /// <summary>The placeholder canvas (null before <see cref="Start"/>).</summary>
    public Canvas? Canvas => canvas;

    public LoadState InterstitialLoadState => interstitialLoadState;

    public LoadState RewardedLoadState => rewardedLoadState;

    /// <summary>Builds the placeholder canvas with its two hidden red panels. Touches no consent, waits for nothing.</summary>
    public override void Start()
    {
        var canvasObject = new SceneObject("dummyAdCanvas");
        canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = TopMostSortingOrder;
        canvasObject.AddComponent<GraphicRaycaster>();
        image = AddPanel(canvasObject.Transform, "dummyAdImage", new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), new Vector2(0.5f, 0.5f), regionIdMain);
        bannerImage = AddPanel(canvasObject.Transform, "dummyBannerImage", new Vector2(0f, 0f), new Vector2(1f, 0.1f), new Vector2(0.5f, 0f), regionIdBanner);
        if (parentTransform is not null) canvasObject.Transform.SetParent(parentTransform, worldPositionStays: false);
        else Engine.Current.Scene.AddRoot(canvasObject);
    }

    private Image AddPanel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, int regionId)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero; // with a zero position: both offsets (0, 0), the rect is the anchored area
        var panel = obj.AddComponent<Image>();
        panel.color = PanelColor;
        panel.Enabled = false;
        obj.AddComponent<VantraSdkWrapperDummyClickHandler>().Init(this, regionId);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return panel;
    }

    /// <summary>True once set; until then each read turns it on with probability 0.01 (about a hundred reads).</summary>
    public override bool SdkReady
    {
        get
        {
            if (sdkReady) return true;
            if (RandomSource.Current.NextFloat() < 0.01f) sdkReady = true;
            return sdkReady;
        }
    }

    /// <summary>Shows the banner panel. Returns true.</summary>
    public override bool StartBanner()
    {
        bannerImage?.Enabled = true;
        return true;
    }

    public override void HideBanner()
    {
        Log.Info("Disable banner");
        bannerImage?.Enabled = false;
    }

    public override bool? NeedsGdprConsent => needsGdprConsent;

    public override bool InterstitialReady => interstitialLoadState == LoadState.Ready;

    public override bool RewardedReady => rewardedLoadState == LoadState.Ready;

    public override void LoadInterstitial()
        => StartLoad(ref interstitialLoadState, ref interstitialLoadTimer, "VantraSdkWrapperDummy.LoadInterstitial : busy! ");

    public override void LoadRewarded()
        => StartLoad(ref rewardedLoadState, ref rewardedLoadTimer, "VantraSdkWrapperDummy.LoadRewarded : busy! ");

    /// <summary>Starts a load of 0.5 to 3 s when none runs and no ad waits; otherwise logs <paramref name="busyLine"/> and the state.</summary>
    private static void StartLoad(ref LoadState state, ref float timer, string busyLine)
    {
        if (state != LoadState.None)
        {
            Log.Error(busyLine + state);
            return;
        }
        timer = RandomSource.Current.Range(0.5f, 3f);
        state = LoadState.Loading;
    }

    public override void ShowInterstitial()
    {
        if (InterstitialReady) interstitialRequested = true;
    }

    public override void ShowRewarded()
    {
        if (RewardedReady) rewardedRequested = true;
    }

    /// <summary>A click on a panel: the main one raises the clicked callback of the requested ad, the banner its own.</summary>
    public void OnClick(int id)
    {
        switch (id)
        {
            case regionIdMain:
                if (interstitialRequested) callbacks.OnInterstitialClicked?.Invoke();
                else if (rewardedRequested) callbacks.OnRewardedClicked?.Invoke();
                break;
            case regionIdBanner:
                callbacks.OnBannerClicked?.Invoke();
                break;
        }
    }

    /// <summary>Advances loads and the shown ad by the unscaled frame time; nothing runs before the SDK is ready.</summary>
    public override void Update()
    {
        if (!sdkReady) return;
        float dt = Time.UnscaledDeltaTime;

        AdvanceLoad(ref interstitialLoadState, ref interstitialLoadTimer, dt, callbacks.OnInterstitialLoadFailed, "Dummy Interstitial Loaded.");
        AdvanceLoad(ref rewardedLoadState, ref rewardedLoadTimer, dt, callbacks.OnRewardedLoadFailed, "Dummy Rewarded Loaded.");

        if (startTimer > 0f)
        {
            startTimer -= dt;
            if (startTimer >= 0f) return;
            if (interstitialRequested) callbacks.OnInterstitialDisplayed?.Invoke();
            else callbacks.OnRewardedDisplayed?.Invoke();
            image?.Enabled = true;
            return;
        }

        if (endTimer > 0f)
        {
            endTimer -= dt;
            if (endTimer > 0f) return;
            image?.Enabled = false;
            if (interstitialRequested)
            {
                callbacks.OnInterstitialHidden?.Invoke();
            }
            else if (rewardedRequested)
            {
                if (RandomSource.Current.NextFloat() < rewardAcceptProbability) callbacks.OnRewardedReceivedReward?.Invoke();
                callbacks.OnRewardedHidden?.Invoke();
            }
            interstitialRequested = false;
            rewardedRequested = false;
            return;
        }

        if (interstitialRequested && interstitialLoadState == LoadState.Ready)
        {
            interstitialLoadState = LoadState.None;
            if (RandomSource.Current.NextFloat() < displayFailureProbability)
            {
                callbacks.OnInterstitialFailedToDisplay?.Invoke();
                interstitialRequested = false;
            }
            else
            {
                startTimer = 0.5f;
                endTimer = 2.0f;
            }
        }
        else if (rewardedRequested && rewardedLoadState == LoadState.Ready)
        {
            rewardedLoadState = LoadState.None;
            if (RandomSource.Current.NextFloat() < displayFailureProbability)
            {
                callbacks.OnRewardedFailedToDisplay?.Invoke();
                rewardedRequested = false;
            }
            else
            {
                startTimer = 1.0f;
                endTimer = 2.0f;
            }
        }
    }

    /// <summary>
    /// Runs a load's timer down; at its end the load fails with <see cref="loadFailureProbability"/>
    /// (state back to none, then <paramref name="failed"/>, which may load again) or the ad is ready.
    /// </summary>
    private static void AdvanceLoad(ref LoadState state, ref float timer, float dt, Action? failed, string loadedLine)
    {
        if (state != LoadState.Loading) return;
        timer -= dt;
        if (timer > 0f) return;
        if (RandomSource.Current.NextFloat() < loadFailureProbability)
        {
            state = LoadState.None;
            failed?.Invoke();
        }
        else
        {
            Log.Info(loadedLine);
            state = LoadState.Ready;
        }
    }
}
