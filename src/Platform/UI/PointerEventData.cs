using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>
/// One pointer as receivers and raycasters see it. Positions are pixels from the bottom-left corner.
/// The event system reuses one instance per pointer: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse or the first touch.</summary>
    public int PointerId { get; set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the press that started this gesture happened.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object that received the down event of this gesture (or would receive its click).</summary>
    public SceneObject? PressTarget { get; set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool IsDragging { get; set; }

    /// <summary>True while the pointer is down; already false in the raycasts and events of its release.</summary>
    public bool IsPressed { get; set; }

    /// <summary>True from a press until it turns into a drag: only such a press can end in a click.</summary>
    public bool EligibleForClick { get; set; }
}
