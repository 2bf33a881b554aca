using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>
/// Finds what lies under a pointer for the scene's <see cref="EventSystem"/>. Every live raycaster
/// is asked once per frame, and once more for each press and release within it, in the
/// pointer-event phase; so a raycaster sees every pointer position and press state even when it
/// reports nothing. A raycaster that only watches the pointer simply adds no result.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>Results of raycasters with a higher order lie on top of those with a lower one.</summary>
    public virtual int SortingOrder => 0;

    /// <summary>
    /// Appends what lies under <paramref name="eventData"/>'s position to <paramref name="results"/>,
    /// top-most first (the event system fills <see cref="RaycastResult.SortingOrder"/> itself).
    /// Runs on the main thread in the pointer-event phase; an exception is logged and counts as no hit.
    /// </summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);
}
