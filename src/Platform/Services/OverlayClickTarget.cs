using Ragdrag.Platform.Scene;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Services;

/// <summary>Calls <see cref="Clicked"/> on a pointer click; the simulator overlay's panels use it.</summary>
internal sealed class OverlayClickTarget : Behaviour, IPointerClickReceiver
{
    public Action? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
}
