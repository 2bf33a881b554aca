/// <summary>
/// A button of a menu screen: chosen by a tap that starts and ends on it, or by Enter or Space
/// while it has the keyboard focus. The focused button wears <see cref="focusColor"/>, so the
/// keyboard's place is always seen.
/// </summary>
public class MenuButton : UiButton
{
    /// <summary>The button's face: its rect is what a tap hits, its colour shows the focus.</summary>
    public Image background = null!;

    /// <summary>The button's words; may be null for a picture-only button.</summary>
    public Text? label;

    public Color color = new(0.96f, 0.97f, 1f, 0.94f);
    public Color focusColor = new(1f, 0.8f, 0.25f, 1f);

    /// <summary>False greys the button out: it can still take the focus (to be read) but does nothing.</summary>
    [NonSerialized] public bool isUsable = true;

    /// <summary>True while the keyboard focus is on it.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Shown and inside its screen's shown part: it can be tapped and focused.</summary>
    public bool IsShown => !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The centre of the button on screen, pixels from the bottom-left corner.</summary>
    public Vector2 ScreenCentre => background.RectTransform.ScreenRect.Center;

    public bool Contains(Vector2 screenPoint) => IsShown && background.RectTransform.ContainsScreenPoint(screenPoint);

    public void SetFocused(bool focused)
    {
        IsFocused = focused;
        Paint();
    }

    /// <summary>Sets the label's words (nothing without a label).</summary>
    public void SetText(string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>Draws the face for the focus and usability it has now.</summary>
    public void Paint()
    {
        var face = IsFocused ? focusColor : color;
        background.color = isUsable ? face : face with { A = face.A * 0.45f };
    }
}
