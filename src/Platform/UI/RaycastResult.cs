using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>One object under the pointer, as a raycaster reports it.</summary>
public struct RaycastResult
{
    /// <summary>The object that was hit (a graphic's object for the graphic raycaster).</summary>
    public SceneObject Target;

    /// <summary>The raycaster that reported the hit.</summary>
    public BaseRaycaster Raycaster;

    /// <summary>Results of a higher sorting order lie on top; the event system fills it from the raycaster.</summary>
    public int SortingOrder;

    /// <summary>Place among the raycaster's own results: higher lies on top (the draw index for graphics).</summary>
    public int Depth;

    /// <summary>Where the pointer was, pixels from the bottom-left corner.</summary>
    public Vector2 ScreenPosition;

    /// <summary>Scene order of the raycaster among those asked this frame; later raycasters lie on top of earlier ones of equal sorting order.</summary>
    internal int RaycasterIndex;
}
