namespace Ragdrag.Platform.UI;

/// <summary>The pointer went down over the receiver (or a child without a down receiver of its own).</summary>
public interface IPointerDownReceiver
{
    /// <summary>Called by the event system in the pointer-event phase; <paramref name="eventData"/> is reused, so read it during the call.</summary>
    void OnPointerDown(PointerEventData eventData);
}
