/*
 * Wraps a scene object with a background image and a stretched child label, all made by Create,
 * the only way to get one. Place then sets position and size, Show switches the object on or off,
 * and Contains tests a pixel against it. The widget only stores its Pressed action; whoever reads
 * the pointer has to invoke it.
 */
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.UI;

namespace Ragdrag.Editor;

/// <summary>A box of the editor's screen with a label: a button, a palette tile, a field row or a line of text, placed in screen pixels from the bottom-left corner.</summary>
internal sealed class EditorWidget
{
    public const string FontPath = "Fonts/DejaVuSans";

    public static readonly Color Panel = new(0.1f, 0.12f, 0.18f, 0.82f);
    public static readonly Color ButtonColor = new(0.2f, 0.26f, 0.38f, 0.95f);
    public static readonly Color Active = new(0.85f, 0.45f, 0.15f, 0.95f);
    public static readonly Color Disabled = new(0.2f, 0.22f, 0.26f, 0.7f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color ErrorInk = new(1f, 0.55f, 0.5f, 1f);

    private EditorWidget(SceneObject obj, RectTransform rect, Image background, Text label)
    {
        Object = obj;
        Rect = rect;
        Background = background;
        Label = label;
    }

    public SceneObject Object { get; }

    public RectTransform Rect { get; }

    public Image Background { get; }

    public Text Label { get; }

    /// <summary>What a press on it does (null: nothing).</summary>
    public Action? Pressed { get; set; }

    public bool IsShown => Object.ActiveSelf;

    /// <summary>
    /// A hidden widget contains no point, so callers need not check visibility before a hit test.
    /// </summary>
    public bool Contains(Vector2 pixel) => Object.ActiveSelf && Rect.ContainsScreenPoint(pixel);

    public void Show(bool shown)
    {
        // Skips SetActive when nothing would change, so Show can be called repeatedly.
        if (Object.ActiveSelf != shown) Object.SetActive(shown);
    }

    public void Place(float x, float y, float width, float height)
    {
        Rect.anchoredPosition = new Vector2(x, y);
        Rect.sizeDelta = new Vector2(width, height);
    }

    public static EditorWidget Create(Transform parent, string name, Color color, int fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        // With anchors and pivot at zero, anchoredPosition is the box's bottom-left corner
        // measured from the parent's.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        var background = obj.AddComponent<Image>();
        background.color = color;
        // Hits are found through Contains rather than by the UI's raycasts, so neither image nor
        // label takes part in those.
        background.raycastTarget = false;
        background.cornerRadius = 6f;
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var textObject = new SceneObject("Label");
        var textRect = textObject.AddComponent<RectTransform>();
        textRect.anchorMin = Vector2.Zero;
        textRect.anchorMax = Vector2.One;
        // The label stretches with the box but stays 8 pixels narrower: a box 120 wide leaves 112
        // for text.
        textRect.sizeDelta = new Vector2(-8f, 0f);
        var label = textObject.AddComponent<Text>();
        label.font = ContentAssets.Load<Font>(FontPath);
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = Ink;
        label.raycastTarget = false;
        textObject.Transform.SetParent(obj.Transform, worldPositionStays: false);
        return new EditorWidget(obj, rect, background, label);
    }
}
