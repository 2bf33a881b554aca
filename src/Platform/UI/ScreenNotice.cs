using System.Numerics;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>
/// A strip across the bottom of the screen, below the level HUD, that tells the player about a problem the game plays on
/// through (progress that cannot be saved, a broken template). It lies over the game but under an
/// SDK's own screens, takes no input, and shows each text once, newest last. Layout is in canvas
/// units of a 1080 × 1920 reference screen. Main thread only.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    /// <summary>Over every game canvas, under the ad simulator's screens.</summary>
    public const int SortingOrder = 32000;

    /// <summary>The font of the notice: the debug font, which has the Latin and Japanese glyphs log lines use.</summary>
    public const string FontPath = "Fonts/mplus-1c-heavy";

    private const int MaxLines = 4;
    private static readonly Color StripColor = new(0.45f, 0.06f, 0.06f, 0.92f);

    private readonly List<string> lines = new();
    private Text? label;
    private RectTransform? strip;
    private const float LineHeight = 50f;

    /// <summary>The texts shown, oldest first.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Shows <paramref name="text"/> in the running scene's notice, creating it on first use; a text already shown is not added again.</summary>
    public static void Show(string text)
    {
        var scene = Engine.Current.Scene;
        var notice = Find(scene) ?? Create(scene);
        if (notice.lines.Contains(text)) return;
        if (notice.lines.Count == MaxLines) notice.lines.RemoveAt(0);
        notice.lines.Add(text);
        var shown = string.Join('\n', notice.lines);
        notice.label!.text = shown;
        notice.strip!.sizeDelta = new Vector2(0f, 60f + LineHeight * (shown.Count(c => c == '\n') + 1));
    }

    /// <summary>The notice of <paramref name="scene"/>, or null when nothing was shown there.</summary>
    public static ScreenNotice? Find(Scene.Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyQueued && roots[i].GetComponent<ScreenNotice>() is { } notice) return notice;
        return null;
    }

    private static ScreenNotice Create(Scene.Scene scene)
    {
        var root = new SceneObject(nameof(ScreenNotice));
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        var strip = new SceneObject("Strip");
        var stripRect = strip.AddComponent<RectTransform>();
        stripRect.anchorMin = Vector2.Zero;
        stripRect.anchorMax = new Vector2(1f, 0f);
        stripRect.pivot = new Vector2(0.5f, 0f);
        var background = strip.AddComponent<Image>();
        background.color = StripColor;
        background.raycastTarget = false;
        strip.Transform.SetParent(root.Transform, worldPositionStays: false);
        var text = new SceneObject("Label");
        var textRect = text.AddComponent<RectTransform>();
        textRect.anchorMin = Vector2.Zero;
        textRect.anchorMax = Vector2.One;
        textRect.sizeDelta = new Vector2(-60f, -40f);
        var label = text.AddComponent<Text>();
        label.font = LoadFont();
        label.fontSize = 38;
        label.alignment = TextAlignment.MiddleCenter;
        label.color = new Color(1f, 0.95f, 0.9f, 1f);
        text.Transform.SetParent(strip.Transform, worldPositionStays: false);
        var notice = root.AddComponent<ScreenNotice>();
        notice.label = label;
        notice.strip = stripRect;
        scene.AddRoot(root);
        return notice;
    }

    // A notice must show even when fonts are what is broken: then the strip alone says something is wrong.
    private static Font? LoadFont()
    {
        if (ContentAssets.Find(typeof(Font)) is null) return null;
        try
        {
            return ContentAssets.Load<Font>(FontPath);
        }
        catch (Exception e) when (e is ContentException or IOException or ArgumentException or InvalidDataException)
        {
            return null;
        }
    }
}
