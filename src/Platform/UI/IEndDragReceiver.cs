namespace Ragdrag.Platform.UI;

/// <summary>The pointer of a drag went up.</summary>
public interface IEndDragReceiver
{
    /// <summary>Called by the event system in the pointer-event phase; <paramref name="eventData"/> is reused, so read it during the call.</summary>
    void OnEndDrag(PointerEventData eventData);
}
