using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.UI;

/// <summary>A rectangle filled with <see cref="Graphic.color"/>, or the whole <see cref="texture"/> stretched over it and tinted.</summary>
public sealed class Image : Graphic
{
    /// <summary>Drawn stretched over the rect; null fills it with the colour alone.</summary>
    public Texture? texture;
}
