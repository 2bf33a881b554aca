namespace Ragdrag.Platform.UI;

/// <summary>A click: the pointer went up over the receiver that got the down, without a drag in between.</summary>
public interface IPointerClickReceiver
{
    /// <summary>Called by the event system in the pointer-event phase; <paramref name="eventData"/> is reused, so read it during the call.</summary>
    void OnPointerClick(PointerEventData eventData);
}
