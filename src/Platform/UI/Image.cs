using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.UI;

/// <summary>A rectangle filled with <see cref="Graphic.color"/>, or the whole <see cref="texture"/> stretched over it and tinted.</summary>
public sealed class Image : Graphic
{
    /// <summary>Drawn stretched over the rect; null fills it with the colour alone.</summary>
    public Texture? texture;

    /// <summary>
    /// Softens the texture with a Gaussian blur whose standard deviation is this many of the texture's
    /// own pixels (a small capture stretched over the screen then reads as soft colour). 0 draws it as it is.
    /// </summary>
    public float blur;

    /// <summary>
    /// Sample the texture where the rect lies on the screen (a texture of the whole screen, such as a
    /// camera capture, then shows just what is behind the rect) rather than stretch all of it over the rect.
    /// </summary>
    public bool sampleScreen;

    /// <summary>Radius of the rounded corners of a plain (untextured) image, canvas units; 0 keeps square corners.</summary>
    public float cornerRadius;
}
