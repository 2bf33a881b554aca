using Ragdrag.Platform.Hosting;

namespace Ragdrag.Platform.Services;

/// <summary>
/// The ad mediation SDK for the desktop, offline: initialisation finishes after a delay, loads take
/// time and can fail, a shown ad stays on screen for a while, and the mediation debugger is a screen
/// of its own. It advances on the engine's frame loop, at the start of the frame phase (before any
/// frame hook), by the unscaled frame time; every event is raised there, on the main thread, so a
/// headless run is deterministic. What it shows (banners, the ad on screen, the debugger screen) is
/// drawn by an <see cref="AdSimulatorOverlay"/> that it puts into the running scene when first
/// needed. The SDK key is never kept: only whether one was set.
/// </summary>
public sealed class AdMediationSimulator : IAdMediationSdk, IDisposable
{
    /// <summary>The network name of every simulated ad.</summary>
    public const string NetworkName = "Offline simulator";

    /// <summary>Error code of a load that found no ad.</summary>
    public const int NoFillErrorCode = 204;

    /// <summary>Error code of a call made before initialisation finished, or of a show that cannot be done.</summary>
    public const int NotReadyErrorCode = -1;

    private readonly Engine engine;
    private readonly List<SimulatedAdUnit> units = new();
    private readonly Action<FramePhase> onPhaseStarting;
    private float initializationTimer;
    private bool isInitializing;
    private bool isInitializedEventPending;
    private bool disposed;
    private AdSimulatorOverlay? overlay;

    /// <summary>Creates the simulator for <paramref name="engine"/> and hooks it into its frame loop.</summary>
    public AdMediationSimulator(Engine engine, AdSimulatorOptions? options = null)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Options = options ?? new AdSimulatorOptions();
        onPhaseStarting = OnPhaseStarting;
        engine.Loop.PhaseStarting += onPhaseStarting;
    }

    /// <summary>How the simulator behaves; each value is read when it is needed, so a change applies to what starts after it.</summary>
    public AdSimulatorOptions Options { get; }

    /// <inheritdoc/>
    public event Action<SdkConfiguration>? Initialized;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? BannerLoaded;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? BannerClicked;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? BannerRevenuePaid;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialDisplayed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialClicked;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialHidden;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo>? RewardedAdLoadFailed;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo, AdInfo>? RewardedAdDisplayFailed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdClicked;
    /// <inheritdoc/>
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdHidden;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>True once a non-empty key was set. The key itself is not kept.</summary>
    public bool HasSdkKey { get; private set; }

    /// <summary>The consent reported by the game; null until it reported one.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>The consent state of the last initialised event; not determined before.</summary>
    public ConsentDialogState ConsentDialogState { get; private set; } = ConsentDialogState.NotDetermined;

    /// <summary>True while the mediation debugger screen is open.</summary>
    public bool IsDebuggerOpen { get; private set; }

    /// <summary>Goes up whenever something the debugger screen lists may have changed.</summary>
    public int StateVersion { get; private set; }

    /// <summary>The overlay in the running scene, or null while nothing was shown there.</summary>
    public AdSimulatorOverlay? Overlay => overlay is { IsDestroyed: false } && overlay.SceneObject.Scene == engine.Scene ? overlay : null;

    /// <summary>Every ad unit the game used, in first-use order.</summary>
    public IReadOnlyList<SimulatedAdUnit> AdUnits => units;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public SimulatedAdUnit? ShowingAd
    {
        get
        {
            for (int i = 0; i < units.Count; i++)
                if (units[i].State == SimulatedAdState.Showing) return units[i];
            return null;
        }
    }

    /// <inheritdoc/>
    public void SetSdkKey(string sdkKey)
    {
        HasSdkKey = !string.IsNullOrEmpty(sdkKey);
        StateVersion++;
    }

    /// <inheritdoc/>
    public void InitializeSdk()
    {
        if (!HasSdkKey)
        {
            engine.Log.Error("[AdMediationSimulator.InitializeSdk] No SDK key was set, so initialisation does not start.");
            return;
        }
        if (isInitializing) return;
        if (IsInitialized)
        {
            // Late subscribers still hear of it, at the next tick like the first time.
            isInitializedEventPending = true;
            return;
        }
        isInitializing = true;
        initializationTimer = Options.InitializationSeconds;
        StateVersion++;
    }

    /// <inheritdoc/>
    public void SetHasUserConsent(bool hasUserConsent)
    {
        HasUserConsent = hasUserConsent;
        StateVersion++;
    }

    /// <inheritdoc/>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!CheckUnitId(adUnitId, nameof(CreateBanner)) || !CheckInitialized(nameof(CreateBanner))) return;
        var unit = FindUnit(adUnitId, AdFormat.Banner);
        if (unit is not null)
        {
            engine.Log.Error($"[AdMediationSimulator.CreateBanner] The banner of {adUnitId} exists already; the call is ignored.");
            return;
        }
        unit = AddUnit(adUnitId, AdFormat.Banner);
        unit.BannerPosition = position;
        unit.State = SimulatedAdState.Loading;
        unit.Timer = Options.BannerLoadSeconds;
        StateVersion++;
    }

    /// <inheritdoc/>
    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (FindBanner(adUnitId, nameof(SetBannerBackgroundColor)) is { } unit) unit.BannerBackgroundColor = color;
    }

    /// <inheritdoc/>
    public void ShowBanner(string adUnitId)
    {
        if (FindBanner(adUnitId, nameof(ShowBanner)) is not { } unit) return;
        unit.IsBannerVisible = true;
        StateVersion++;
    }

    /// <inheritdoc/>
    public void HideBanner(string adUnitId)
    {
        if (FindBanner(adUnitId, nameof(HideBanner)) is not { } unit) return;
        unit.IsBannerVisible = false;
        StateVersion++;
    }

    /// <inheritdoc/>
    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    /// <inheritdoc/>
    public bool IsInterstitialReady(string adUnitId) => FindUnit(adUnitId, AdFormat.Interstitial)?.State == SimulatedAdState.Ready;

    /// <inheritdoc/>
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Show(adUnitId, AdFormat.Interstitial);

    /// <inheritdoc/>
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    /// <inheritdoc/>
    public bool IsRewardedAdReady(string adUnitId) => FindUnit(adUnitId, AdFormat.Rewarded)?.State == SimulatedAdState.Ready;

    /// <inheritdoc/>
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => Show(adUnitId, AdFormat.Rewarded);

    /// <summary>Opens the debugger screen; it works before initialisation too, which is when it helps most.</summary>
    public void ShowMediationDebugger()
    {
        IsDebuggerOpen = true;
        StateVersion++;
    }

    /// <summary>Closes the debugger screen (its overlay calls this on a click).</summary>
    public void CloseMediationDebugger()
    {
        IsDebuggerOpen = false;
        StateVersion++;
    }

    /// <summary>A click on the full-screen ad on screen: raises its clicked event. Nothing happens when none shows.</summary>
    public void ClickShowingAd()
    {
        if (ShowingAd is not { } unit) return;
        var info = InfoOf(unit);
        if (unit.Format == AdFormat.Interstitial) Raise(InterstitialClicked, unit.Id, info, nameof(InterstitialClicked));
        else Raise(RewardedAdClicked, unit.Id, info, nameof(RewardedAdClicked));
    }

    /// <summary>A click on the banner of <paramref name="adUnitId"/>: raises its clicked event when it is visible and loaded.</summary>
    public void ClickBanner(string adUnitId)
    {
        var unit = FindUnit(adUnitId, AdFormat.Banner);
        if (unit is null || !unit.IsBannerVisible || unit.State != SimulatedAdState.Ready) return;
        Raise(BannerClicked, unit.Id, InfoOf(unit), nameof(BannerClicked));
    }

    /// <summary>
    /// Writes the debugger screen's lines into <paramref name="lines"/> (cleared first): whether a key
    /// is set (never the key), initialisation, consent, and every ad unit with its state.
    /// </summary>
    public void GetDebuggerLines(List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        lines.Add("Mediation debugger (offline simulator)");
        lines.Add("SDK key: " + (HasSdkKey ? "set" : "not set"));
        lines.Add("Initialised: " + (IsInitialized ? "yes" : isInitializing ? "in progress" : "no"));
        lines.Add($"Consent dialog: {ConsentDialogState}; user consent: {(HasUserConsent is { } c ? (c ? "given" : "refused") : "not reported")}");
        lines.Add("Ad units:");
        if (units.Count == 0) lines.Add("  (none used yet)");
        foreach (var unit in units)
        {
            string state = unit.Format == AdFormat.Banner
                ? $"{unit.State}, {(unit.IsBannerVisible ? "shown" : "hidden")}"
                : unit.State.ToString();
            string error = unit.LastError is { } e ? $" (last error {e.Code}: {e.Message})" : "";
            lines.Add($"  {unit.Format} {unit.Id}: {state}{error}");
        }
        lines.Add("Click anywhere to close");
    }

    /// <summary>Unhooks the simulator from the frame loop; it stops advancing.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Loop.PhaseStarting -= onPhaseStarting;
        if (overlay is { IsDestroyed: false }) engine.Destroy(overlay.SceneObject);
        overlay = null;
    }

    private void OnPhaseStarting(FramePhase phase)
    {
        if (phase == FramePhase.Frame) Tick(engine.Time.UnscaledDeltaTime);
    }

    private void Tick(float dt)
    {
        if (isInitializing)
        {
            initializationTimer -= dt;
            if (initializationTimer <= 0f)
            {
                isInitializing = false;
                IsInitialized = true;
                isInitializedEventPending = true;
                StateVersion++;
            }
        }
        if (isInitializedEventPending)
        {
            isInitializedEventPending = false;
            ConsentDialogState = Options.ConsentDialogState ?? AdSettings.Current.ConsentDialogState;
            var handler = Initialized;
            if (handler is not null)
            {
                var configuration = new SdkConfiguration(ConsentDialogState);
                try { handler(configuration); }
                catch (Exception e) { ReportHandlerFault(nameof(Initialized), e); }
            }
        }
        // Handlers may add units (a first load of another unit); those advance from the next tick.
        int count = units.Count;
        for (int i = 0; i < count; i++)
        {
            var unit = units[i];
            var (state, error) = (unit.State, unit.LastError);
            if (unit.Format == AdFormat.Banner) TickBanner(unit, dt);
            else TickFullScreen(unit, dt);
            if (unit.State != state || unit.LastError != error) StateVersion++;
        }
        SyncOverlay();
    }

    private void SyncOverlay()
    {
        var current = Overlay;
        if (current is null)
        {
            if (!HasSomethingToShow()) return;
            // First use, or the scene it lived in was replaced.
            current = overlay = AdSimulatorOverlay.Create(engine.Scene, this);
        }
        current.Sync();
    }

    private bool HasSomethingToShow()
    {
        if (IsDebuggerOpen) return true;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.State == SimulatedAdState.Showing) return true;
            if (unit.Format == AdFormat.Banner && unit.IsBannerVisible && unit.State == SimulatedAdState.Ready) return true;
        }
        return false;
    }

    private void TickBanner(SimulatedAdUnit unit, float dt)
    {
        if (unit.State == SimulatedAdState.Loading)
        {
            unit.Timer -= dt;
            if (unit.Timer > 0f) return;
            unit.State = SimulatedAdState.Ready;
            Raise(BannerLoaded, unit.Id, InfoOf(unit), nameof(BannerLoaded));
        }
        // The banner earns once, when its content is first seen.
        if (unit.State == SimulatedAdState.Ready && unit.IsBannerVisible && !unit.HasPaidImpression)
        {
            unit.HasPaidImpression = true;
            Raise(BannerRevenuePaid, unit.Id, InfoOf(unit), nameof(BannerRevenuePaid));
        }
    }

    private void TickFullScreen(SimulatedAdUnit unit, float dt)
    {
        bool interstitial = unit.Format == AdFormat.Interstitial;
        if (unit.PendingDisplayFailure is { } displayError)
        {
            unit.PendingDisplayFailure = null;
            unit.LastError = displayError;
            RaiseDisplayFailed(unit, displayError);
        }
        switch (unit.State)
        {
            case SimulatedAdState.Loading:
                unit.Timer -= dt;
                if (unit.Timer > 0f) return;
                var loadError = unit.ForcedLoadFailure;
                unit.ForcedLoadFailure = null;
                if (loadError is null && Draw() < Options.LoadFailureProbability)
                    loadError = new AdErrorInfo(NoFillErrorCode, "No fill (simulated)");
                if (loadError is not null)
                {
                    unit.State = SimulatedAdState.NotLoaded;
                    unit.LastError = loadError;
                    if (interstitial) Raise(InterstitialLoadFailed, unit.Id, loadError, nameof(InterstitialLoadFailed));
                    else Raise(RewardedAdLoadFailed, unit.Id, loadError, nameof(RewardedAdLoadFailed));
                    return;
                }
                unit.State = SimulatedAdState.Ready;
                unit.LastError = null;
                return;
            case SimulatedAdState.Ready when unit.IsShowRequested:
                unit.IsShowRequested = false;
                if (ShowingAd is not null)
                {
                    // The ad was not used, so it stays ready for a later show.
                    var busy = new AdErrorInfo(NotReadyErrorCode, "Another ad is on screen");
                    unit.LastError = busy;
                    RaiseDisplayFailed(unit, busy);
                    return;
                }
                if (Draw() < Options.DisplayFailureProbability)
                {
                    // A failed display uses the ad up, as a shown one would.
                    unit.State = SimulatedAdState.NotLoaded;
                    var failed = new AdErrorInfo(NotReadyErrorCode, "Display failed (simulated)");
                    unit.LastError = failed;
                    RaiseDisplayFailed(unit, failed);
                    return;
                }
                unit.State = SimulatedAdState.Showing;
                unit.Timer = interstitial ? Options.InterstitialSeconds : Options.RewardedSeconds;
                var shown = InfoOf(unit);
                if (interstitial)
                {
                    Raise(InterstitialDisplayed, unit.Id, shown, nameof(InterstitialDisplayed));
                    Raise(InterstitialRevenuePaid, unit.Id, shown, nameof(InterstitialRevenuePaid));
                }
                else
                {
                    Raise(RewardedAdDisplayed, unit.Id, shown, nameof(RewardedAdDisplayed));
                    Raise(RewardedAdRevenuePaid, unit.Id, shown, nameof(RewardedAdRevenuePaid));
                }
                return;
            case SimulatedAdState.Showing:
                unit.Timer -= dt;
                if (unit.Timer > 0f) return;
                unit.State = SimulatedAdState.NotLoaded;
                var closed = InfoOf(unit);
                if (interstitial)
                {
                    Raise(InterstitialHidden, unit.Id, closed, nameof(InterstitialHidden));
                    return;
                }
                var reward = RewardedAdReceivedReward;
                if (reward is not null)
                {
                    try { reward(unit.Id, new AdReward("coins", 1), closed); }
                    catch (Exception e) { ReportHandlerFault(nameof(RewardedAdReceivedReward), e); }
                }
                Raise(RewardedAdHidden, unit.Id, closed, nameof(RewardedAdHidden));
                return;
        }
    }

    private void Load(string adUnitId, AdFormat format)
    {
        string operation = format == AdFormat.Interstitial ? nameof(LoadInterstitial) : nameof(LoadRewardedAd);
        if (!CheckUnitId(adUnitId, operation)) return;
        var unit = FindUnit(adUnitId, format) ?? AddUnit(adUnitId, format);
        // A load while one runs, an ad waits or one shows changes nothing, as with the real SDK.
        if (unit.State != SimulatedAdState.NotLoaded) return;
        unit.State = SimulatedAdState.Loading;
        StateVersion++;
        if (IsInitialized)
        {
            unit.Timer = Options.LoadSeconds;
            return;
        }
        unit.Timer = 0f;
        unit.ForcedLoadFailure = new AdErrorInfo(NotReadyErrorCode, "The SDK is not initialised");
    }

    private void Show(string adUnitId, AdFormat format)
    {
        string operation = format == AdFormat.Interstitial ? nameof(ShowInterstitial) : nameof(ShowRewardedAd);
        if (!CheckUnitId(adUnitId, operation)) return;
        var unit = FindUnit(adUnitId, format) ?? AddUnit(adUnitId, format);
        if (unit.State == SimulatedAdState.Ready) unit.IsShowRequested = true;
        else unit.PendingDisplayFailure = new AdErrorInfo(NotReadyErrorCode, "No ad is ready");
    }

    private void RaiseDisplayFailed(SimulatedAdUnit unit, AdErrorInfo error)
    {
        var handler = unit.Format == AdFormat.Interstitial ? InterstitialDisplayFailed : RewardedAdDisplayFailed;
        if (handler is null) return;
        try { handler(unit.Id, error, InfoOf(unit)); }
        catch (Exception e) { ReportHandlerFault(unit.Format == AdFormat.Interstitial ? nameof(InterstitialDisplayFailed) : nameof(RewardedAdDisplayFailed), e); }
    }

    private void Raise(Action<string, AdInfo>? handler, string adUnitId, AdInfo info, string eventName)
    {
        if (handler is null) return;
        try { handler(adUnitId, info); }
        catch (Exception e) { ReportHandlerFault(eventName, e); }
    }

    private void Raise(Action<string, AdErrorInfo>? handler, string adUnitId, AdErrorInfo error, string eventName)
    {
        if (handler is null) return;
        try { handler(adUnitId, error); }
        catch (Exception e) { ReportHandlerFault(eventName, e); }
    }

    // A throwing handler must not break the frame loop that drives the simulator.
    private void ReportHandlerFault(string eventName, Exception e)
        => engine.Log.Error($"[AdMediationSimulator] A handler of {eventName} threw {e}");

    private AdInfo InfoOf(SimulatedAdUnit unit) => new(unit.Id, NetworkName, Options.RevenuePerImpression);

    private float Draw() => (Options.Random ?? RandomSource.Current).NextFloat();

    private SimulatedAdUnit? FindUnit(string adUnitId, AdFormat format)
    {
        for (int i = 0; i < units.Count; i++)
            if (units[i].Format == format && units[i].Id == adUnitId) return units[i];
        return null;
    }

    private SimulatedAdUnit AddUnit(string adUnitId, AdFormat format)
    {
        var unit = new SimulatedAdUnit(adUnitId, format);
        units.Add(unit);
        return unit;
    }

    private SimulatedAdUnit? FindBanner(string adUnitId, string operation)
    {
        if (!CheckUnitId(adUnitId, operation)) return null;
        var unit = FindUnit(adUnitId, AdFormat.Banner);
        if (unit is null) engine.Log.Error($"[AdMediationSimulator.{operation}] No banner of {adUnitId} was created; create it first.");
        return unit;
    }

    private bool CheckUnitId(string adUnitId, string operation)
    {
        if (!string.IsNullOrEmpty(adUnitId)) return true;
        engine.Log.Error($"[AdMediationSimulator.{operation}] The ad unit identifier is empty; the call is ignored.");
        return false;
    }

    private bool CheckInitialized(string operation)
    {
        if (IsInitialized) return true;
        engine.Log.Error($"[AdMediationSimulator.{operation}] The SDK is not initialised yet; call it after the initialised event.");
        return false;
    }
}
