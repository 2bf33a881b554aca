using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>One pointer event as receivers see it. Positions are pixels from the bottom-left corner.</summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse or the first touch.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the press that started this gesture happened.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object that received the down event of this gesture.</summary>
    public SceneObject? PressTarget { get; set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool IsDragging { get; set; }
}

public interface IPointerDownReceiver { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpReceiver { void OnPointerUp(PointerEventData eventData); }

/// <summary>A click: the pointer went up over the receiver that got the down.</summary>
public interface IPointerClickReceiver { void OnPointerClick(PointerEventData eventData); }

public interface IBeginDragReceiver { void OnBeginDrag(PointerEventData eventData); }

public interface IDragReceiver { void OnDrag(PointerEventData eventData); }

public interface IEndDragReceiver { void OnEndDrag(PointerEventData eventData); }
