using System.Numerics;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Services;

/// <summary>
/// What the offline ad SDK puts on screen, as a top-most canvas of its own: each shown banner (a
/// strip in its background colour with the banner in the middle), the full-screen ad on screen, and
/// the mediation debugger screen. A click on a banner or an ad counts as an ad click; a click
/// anywhere on the debugger screen closes it. <see cref="AdMediationSimulator"/> creates it in the
/// running scene when it first has something to show and brings it up to date after each tick.
/// Layout is in canvas units of a 1080 × 1920 reference screen.
/// </summary>
public sealed class AdSimulatorOverlay : Behaviour
{
    /// <summary>The highest order: an SDK's own screens lie over the whole game.</summary>
    public const int SortingOrder = 32767;

    /// <summary>The font of the labels when the options name none: the debug font, which has every glyph the screens use.</summary>
    public const string DefaultFontPath = "Fonts/mplus-1c-heavy";

    /// <summary>A banner of 320 × 50 density-independent points at three pixels per point.</summary>
    private static readonly Vector2 BannerSize = new(960f, 150f);

    private static readonly Color BannerColor = new(0.25f, 0.5f, 0.85f, 1f);
    private static readonly Color AdColor = new(0.12f, 0.12f, 0.18f, 0.96f);
    private static readonly Color DebuggerColor = new(0.04f, 0.05f, 0.08f, 0.94f);
    private static readonly Color TextColor = new(0.95f, 0.95f, 0.95f, 1f);

    private readonly List<BannerView> banners = new();
    private readonly List<string> debuggerLines = new();
    private Font? font;
    private AdMediationSimulator? simulator;
    private SceneObject? adPanel;
    private Text? adLabel;
    private SceneObject? debuggerPanel;
    private Text? debuggerLabel;
    private SimulatedAdUnit? labelledAd;
    private int debuggerVersion = -1;

    private sealed record BannerView(SimulatedAdUnit Unit, SceneObject Root, Image Background, RectTransform Rect);

    /// <summary>The debugger screen's label (null until the overlay was built).</summary>
    public Text? DebuggerLabel => debuggerLabel;

    /// <summary>The full-screen ad's label (null until the overlay was built).</summary>
    public Text? AdLabel => adLabel;

    /// <summary>Builds the overlay as a root of <paramref name="scene"/>; it brings an event system when the scene has none, so its panels take clicks.</summary>
    internal static AdSimulatorOverlay Create(Scene.Scene scene, AdMediationSimulator simulator)
    {
        var root = new SceneObject("AdSimulatorOverlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        if (scene.PointerEvents is null) root.AddComponent<EventSystem>();
        var overlay = root.AddComponent<AdSimulatorOverlay>();
        overlay.simulator = simulator;
        overlay.font = simulator.Options.Font ?? DefaultFont();
        overlay.Build(root.Transform, overlay.font);
        scene.AddRoot(root);
        return overlay;
    }

    // The debugger is built last, so it is drawn over an ad too.
    private void Build(Transform root, Font? font)
    {
        adPanel = Panel(root, "Ad", AdColor, () => simulator?.ClickShowingAd());
        adLabel = Label(adPanel.Transform, font, 56, TextAlignment.MiddleCenter, Vector2.Zero);
        adPanel.SetActive(false);
        debuggerPanel = Panel(root, "MediationDebugger", DebuggerColor, () => simulator?.CloseMediationDebugger());
        debuggerLabel = Label(debuggerPanel.Transform, font, 40, TextAlignment.UpperLeft, new Vector2(-80f, -160f));
        debuggerPanel.SetActive(false);
    }

    /// <summary>Shows what the simulator's state asks for; allocates only when that state changed.</summary>
    internal void Sync()
    {
        if (simulator is null) return;
        var units = simulator.AdUnits;
        for (int i = 0; i < units.Count; i++)
            if (units[i].Format == AdFormat.Banner && FindBanner(units[i]) is null) AddBanner(units[i]);
        for (int i = 0; i < banners.Count; i++)
        {
            var view = banners[i];
            var unit = view.Unit;
            view.Root.SetActive(unit.IsBannerVisible && unit.State == SimulatedAdState.Ready);
            view.Background.color = unit.BannerBackgroundColor;
            bool top = unit.BannerPosition == BannerPosition.TopCenter;
            view.Rect.anchorMin = new Vector2(0f, top ? 1f : 0f);
            view.Rect.anchorMax = new Vector2(1f, top ? 1f : 0f);
            view.Rect.pivot = new Vector2(0.5f, top ? 1f : 0f);
        }

        var showing = simulator.ShowingAd;
        adPanel!.SetActive(showing is not null);
        if (showing is not null && showing != labelledAd)
        {
            labelledAd = showing;
            adLabel!.text = (showing.Format == AdFormat.Interstitial ? "Interstitial ad" : "Rewarded ad")
                            + "\n(offline simulator)\n\n" + showing.Id + "\n\nA click here counts as an ad click.";
        }
        debuggerPanel!.SetActive(simulator.IsDebuggerOpen);
        if (simulator.IsDebuggerOpen && simulator.StateVersion != debuggerVersion)
        {
            debuggerVersion = simulator.StateVersion;
            simulator.GetDebuggerLines(debuggerLines);
            debuggerLabel!.text = string.Join('\n', debuggerLines);
        }
    }

    private BannerView? FindBanner(SimulatedAdUnit unit)
    {
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].Unit == unit) return banners[i];
        return null;
    }

    private static Font? DefaultFont() => ContentAssets.Find(typeof(Font)) is not null ? ContentAssets.Load<Font>(DefaultFontPath) : null;

    private void AddBanner(SimulatedAdUnit unit)
    {
        var root = new SceneObject("Banner " + unit.Id);
        var rect = root.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(0f, BannerSize.Y);
        var background = root.AddComponent<Image>();
        background.raycastTarget = false;
        var content = new SceneObject("Content");
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.sizeDelta = BannerSize;
        content.AddComponent<Image>().color = BannerColor;
        content.AddComponent<OverlayClickTarget>().Clicked = () => simulator?.ClickBanner(unit.Id);
        content.Transform.SetParent(root.Transform, worldPositionStays: false);
        Label(content.Transform, font, 40, TextAlignment.MiddleCenter, Vector2.Zero).text = "Banner (offline simulator)";
        root.SetActive(false);
        root.Transform.SetParent(Transform, worldPositionStays: false);
        root.Transform.SetAsFirstSibling(); // drawn under the ad and the debugger
        banners.Add(new BannerView(unit, root, background, rect));
    }

    private static SceneObject Panel(Transform parent, string name, Color color, Action clicked)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        obj.AddComponent<Image>().color = color;
        obj.AddComponent<OverlayClickTarget>().Clicked = clicked;
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    private static Text Label(Transform parent, Font? font, int size, TextAlignment alignment, Vector2 margin)
    {
        var obj = new SceneObject("Label");
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = margin;
        var label = obj.AddComponent<Text>();
        label.font = font;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = TextColor;
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return label;
    }
}
