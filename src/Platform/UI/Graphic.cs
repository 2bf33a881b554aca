using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>
/// Something a canvas draws in the rect of its object's <see cref="UI.RectTransform"/>. A disabled
/// graphic is neither drawn nor hit; one with <see cref="raycastTarget"/> off is drawn but lets the
/// pointer through to what lies below.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint (images) or text colour; alpha 0 draws nothing but still takes the pointer when <see cref="raycastTarget"/> is on.</summary>
    public Color color = Color.White;

    /// <summary>Takes part in pointer hit tests.</summary>
    public bool raycastTarget = true;

    /// <summary>The rect transform of this object (added with defaults when missing).</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest canvas on this object or an ancestor, or null when the graphic is outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Gives the object a rect transform when it has none.</summary>
    protected internal override void OnEnable() => RectTransform.Of(SceneObject);
}
