using System.Numerics;
using Raylib_cs;
using Ragdrag.Platform.Input;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Reads the mouse (left button = the pointer) and keys from the window into the input state. The
/// native library polls inside the previous frame's buffer swap, so a frame sees what happened up to
/// the end of the frame before. Touch screens arrive as the mouse on desktops.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    public void Poll(InputState state)
    {
        var mouse = GetMousePosition();
        state.SetPointerPosition(new Vector2(mouse.X, GetScreenHeight() - mouse.Y));
        // A press and release within one poll never reach the button state; nothing can recover it.
        state.SetPointerHeld(IsMouseButtonDown(MouseButton.Left));

        // The queue keeps presses shorter than a frame that the held state would miss.
        for (int native = GetKeyPressed(); native != 0; native = GetKeyPressed())
        {
            var key = KeyMap.FromNative(native);
            if (key != Key.None) state.PressKey(key);
        }
        foreach (var (key, native) in KeyMap.Pairs)
        {
            // F12 reads as held for ever once the screenshot hotkey is suppressed; it counts as tapped.
            if (state.GetKey(key) && (key == Key.F12 || !IsKeyDown(native))) state.ReleaseKey(key);
        }
    }
}
