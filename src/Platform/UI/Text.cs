using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.UI;

/// <summary>
/// A text label drawn in its rect with <see cref="font"/> at <see cref="fontSize"/> canvas units.
/// Lines break at line feeds only; a line wider than the rect runs past it. Unlike images, labels
/// let the pointer through unless <see cref="Graphic.raycastTarget"/> is turned on, because a label
/// laid over a play area should not swallow the touches meant for it.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>A label that lets the pointer through (see the type's summary).</summary>
    public Text() => raycastTarget = false;

    /// <summary>The text; line feeds start new lines.</summary>
    public string text = "";

    /// <summary>Null draws nothing.</summary>
    public Font? font;

    /// <summary>Em size in canvas units; glyphs are requested at this size times the canvas scale, so text stays sharp.</summary>
    public int fontSize = 14;

    /// <summary>The style the glyphs are requested in.</summary>
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>Where the block of lines sits in the rect.</summary>
    public TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing = 1f;

    /// <summary>Colour of the ring drawn around every glyph, so the text reads over any background; its alpha is multiplied by the text's.</summary>
    public Color outlineColor = new(0f, 0f, 0f, 0f);

    /// <summary>Width of that ring in canvas units; 0 draws none.</summary>
    public float outlineWidth;
}
