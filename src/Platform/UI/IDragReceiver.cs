namespace Ragdrag.Platform.UI;

/// <summary>Each frame in which a dragged pointer moved.</summary>
public interface IDragReceiver
{
    /// <summary>Called by the event system in the pointer-event phase; <paramref name="eventData"/> is reused, so read it during the call.</summary>
    void OnDrag(PointerEventData eventData);
}
