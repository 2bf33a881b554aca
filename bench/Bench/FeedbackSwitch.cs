using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;
using Ragdrag.Platform.UI;

namespace Ragdrag.Bench;

/// <summary>
/// Turns the game's feedback off and on again in a running scene, putting back exactly what it
/// found: the text rings, rounded corners and blurred backdrop, the shadows, highlight and flash
/// shells, the hint and the game-wide feedback component. Off, a frame draws what the game drew
/// before the feedback existed, so the difference between the two is its cost.
/// </summary>
internal sealed class FeedbackSwitch
{
    private readonly List<(Text Text, float Width)> rings = new();
    private readonly List<(Image Image, float Radius, float Blur, bool Enabled)> images = new();
    private readonly List<(SceneObject Object, bool Active)> objects = new();
    private readonly List<(Behaviour Behaviour, bool Enabled)> behaviours = new();
    private readonly List<ResultScreen> screens = new();

    public bool IsOff { get; private set; }

    public void Off(Scene scene)
    {
        if (IsOff) return;
        IsOff = true;
        rings.Clear();
        images.Clear();
        objects.Clear();
        behaviours.Clear();
        var texts = new List<Text>();
        scene.FindAll(texts, includeInactive: true);
        foreach (var text in texts)
        {
            rings.Add((text, text.outlineWidth));
            text.outlineWidth = 0f;
        }
        var all = new List<Image>();
        scene.FindAll(all, includeInactive: true);
        foreach (var image in all)
        {
            images.Add((image, image.cornerRadius, image.blur, image.Enabled));
            image.cornerRadius = 0f;
            image.blur = 0f;
        }
        // The blurred backdrop: without it a result screen is the flat dimming it was.
        screens.Clear();
        if (scene.FindFirst<UiClearLevel>(includeInactive: true) is { } clear) screens.Add(clear.Screen);
        if (scene.FindFirst<UiFailLevel>(includeInactive: true) is { } fail) screens.Add(fail.Screen);
        foreach (var screen in screens) screen.UsesCapture = false;
        var renderers = new List<MeshRenderer>();
        scene.FindAll(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.SceneObject.Name is not ("BlobShadows" or "HoldHighlight" or "HitFlash")) continue;
            objects.Add((r.SceneObject, r.SceneObject.ActiveSelf));
            r.SceneObject.SetActive(false);
        }
        var hints = new List<UiDragHint>();
        scene.FindAll(hints, includeInactive: true);
        foreach (var hint in hints)
        {
            objects.Add((hint.hand.SceneObject, hint.hand.SceneObject.ActiveSelf));
            hint.hand.SceneObject.SetActive(false);
            if (hint.press is { } press)
            {
                objects.Add((press.SceneObject, press.SceneObject.ActiveSelf));
                press.SceneObject.SetActive(false);
            }
            Disable(hint);
        }
        var feedback = new List<LevelFeedback>();
        scene.FindAll(feedback);
        foreach (var f in feedback) Disable(f);
        var hands = new List<PlayerHand>();
        scene.FindAll(hands);
        foreach (var h in hands) Disable(h);
        if (scene.FindFirst<GameFeel>() is { } feel) Disable(feel);
    }

    public void On()
    {
        if (!IsOff) return;
        IsOff = false;
        foreach (var (text, width) in rings) text.outlineWidth = width;
        foreach (var (image, radius, blur, enabled) in images)
        {
            image.cornerRadius = radius;
            image.blur = blur;
            image.Enabled = enabled;
        }
        foreach (var (obj, active) in objects) obj.SetActive(active);
        foreach (var screen in screens) screen.UsesCapture = true;
        foreach (var (behaviour, enabled) in behaviours) behaviour.Enabled = enabled;
    }

    private void Disable(Behaviour behaviour)
    {
        behaviours.Add((behaviour, behaviour.Enabled));
        behaviour.Enabled = false;
    }
}
