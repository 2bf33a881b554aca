using Ragdrag.Platform.Input;

namespace Ragdrag.Platform.UI;

/// <summary>The UI event system of a scene: turns this frame's pointer state into receiver events.</summary>
public interface IPointerEventDispatcher
{
    /// <summary>Runs in the pointer-event phase, after input was polled and before any fixed step or frame hook.</summary>
    void Dispatch(InputState input);
}
