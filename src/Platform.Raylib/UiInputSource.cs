using System.Numerics;
using Ragdrag.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Feeds the window's user input into the engine's input state each frame: the left mouse button
/// (or the first touch, where the platform reports touches) as the pointer, in pixels from the
/// bottom-left corner, and the keys of <see cref="Key"/>. Raylib reads events inside its end of
/// drawing, so a poll sees what happened up to the end of the previous frame. Keys come from raylib's
/// key queue, so a key tapped within one frame still counts as gone down; the mouse has no queue, so
/// a click shorter than one frame is lost (the state itself would keep such a press and release).
/// Needs the open window.
/// </summary>
public sealed class UiInputSource : IInputSource
{
    private readonly Key[] keyOf = new Key[512];
    private readonly KeyboardKey[] raylibOf = new KeyboardKey[Enum.GetValues<Key>().Length];
    private readonly Key[] mappedKeys;

    public UiInputSource()
    {
        var keys = new List<Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            var raylib = ToRaylib(key);
            if (raylib == KeyboardKey.Null) continue;
            raylibOf[(int)key] = raylib;
            keyOf[(int)raylib] = key;
            keys.Add(key);
        }
        mappedKeys = keys.ToArray();
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        int height = GetScreenHeight();
        if (GetTouchPointCount() > 0)
        {
            var touch = GetTouchPosition(0);
            state.SetPointerPosition(new Vector2(touch.X, height - touch.Y));
            state.SetPointerHeld(true);
        }
        else
        {
            var mouse = GetMousePosition();
            state.SetPointerPosition(new Vector2(mouse.X, height - mouse.Y));
            state.SetPointerHeld(IsMouseButtonDown(MouseButton.Left));
        }

        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if ((uint)code < (uint)keyOf.Length && keyOf[code] != Key.None) state.PressKey(keyOf[code]);
        }
        for (int i = 0; i < mappedKeys.Length; i++)
        {
            var key = mappedKeys[i];
            var raylib = raylibOf[(int)key];
            // The queue holds taps shorter than a frame; the state comparison also sees injected events.
            if (IsKeyPressed(raylib)) state.PressKey(key);
            else if (state.GetKey(key) && !IsKeyDown(raylib)) state.ReleaseKey(key);
        }
    }

    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };
}
