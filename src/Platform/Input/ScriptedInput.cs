using System.Numerics;

namespace Ragdrag.Platform.Input;

/// <summary>
/// An input source fed by code: what is queued is applied at the next poll, in queue order.
/// Tests and input replays use it in place of a window.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<(Kind Kind, Vector2 Position, Key Key)> queued = new();

    private enum Kind { Move, Press, Release, KeyDown, KeyUp }

    /// <summary>Moves the pointer and presses it (pixels, bottom-left origin).</summary>
    public void PointerDown(Vector2 position)
    {
        queued.Enqueue((Kind.Move, position, Key.None));
        queued.Enqueue((Kind.Press, position, Key.None));
    }

    /// <summary>Moves the pointer without changing whether it is held.</summary>
    public void PointerMove(Vector2 position) => queued.Enqueue((Kind.Move, position, Key.None));

    /// <summary>Moves the pointer and releases it.</summary>
    public void PointerUp(Vector2 position)
    {
        queued.Enqueue((Kind.Move, position, Key.None));
        queued.Enqueue((Kind.Release, position, Key.None));
    }

    /// <summary>Releases the pointer where it is.</summary>
    public void PointerUp() => queued.Enqueue((Kind.Release, default, Key.None));

    /// <summary>The key goes down in the next frame and stays held until <see cref="KeyUp"/>; <see cref="InputState.GetKeyDown"/> is true for that one frame only.</summary>
    public void KeyDown(Key key) => queued.Enqueue((Kind.KeyDown, default, key));

    /// <summary>Releases a held key at the next poll.</summary>
    public void KeyUp(Key key) => queued.Enqueue((Kind.KeyUp, default, key));

    /// <summary>Applies everything queued since the last poll, in queue order, and empties the queue.</summary>
    public void Poll(InputState state)
    {
        while (queued.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case Kind.Move: state.SetPointerPosition(e.Position); break;
                case Kind.Press: state.SetPointerHeld(true); break;
                case Kind.Release: state.SetPointerHeld(false); break;
                case Kind.KeyDown: state.PressKey(e.Key); break;
                case Kind.KeyUp: state.ReleaseKey(e.Key); break;
            }
        }
    }
}
