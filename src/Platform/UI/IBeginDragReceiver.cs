namespace Ragdrag.Platform.UI;

/// <summary>A pressed pointer moved past the event system's drag threshold.</summary>
public interface IBeginDragReceiver
{
    /// <summary>Called by the event system in the pointer-event phase; <paramref name="eventData"/> is reused, so read it during the call.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
