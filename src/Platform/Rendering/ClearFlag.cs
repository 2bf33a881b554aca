namespace Ragdrag.Platform.Rendering;

/// <summary>Which parts of a render target a pass clears before it runs.</summary>
[Flags]
public enum ClearFlag
{
    None = 0,
    Color = 1,
    Depth = 2,
    Stencil = 4,
    All = Color | Depth | Stencil,
}
