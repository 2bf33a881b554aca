namespace Ragdrag.Platform.UI;

/// <summary>The pointer that went down on the receiver went up, wherever it is now.</summary>
public interface IPointerUpReceiver
{
    /// <summary>Called by the event system in the pointer-event phase; <paramref name="eventData"/> is reused, so read it during the call.</summary>
    void OnPointerUp(PointerEventData eventData);
}
