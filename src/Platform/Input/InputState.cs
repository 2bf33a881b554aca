using System.Numerics;

namespace Ragdrag.Platform.Input;

/// <summary>
/// What the pointer and keyboard did this frame. The backend (or a test script) writes it in the
/// input phase at the start of each frame; everything after reads it. Pointer positions are pixels
/// from the bottom-left corner of the window, y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer position in pixels, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the primary pointer (left mouse button or a touch) is down.</summary>
    public bool IsPointerHeld { get; private set; }

    /// <summary>The pointer went down during this frame.</summary>
    public bool WasPointerPressed { get; private set; }

    /// <summary>The pointer went up during this frame.</summary>
    public bool WasPointerReleased { get; private set; }

    /// <summary>Debug keys and tools are on.</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>True when <paramref name="key"/> went down this frame.</summary>
    public bool GetKeyDown(Key key) => keysDown[(int)key];

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => keysHeld[(int)key];

    /// <summary>Starts a frame: one-frame flags drop; held state and position stay.</summary>
    public void BeginFrame()
    {
        Array.Clear(keysDown);
        WasPointerPressed = false;
        WasPointerReleased = false;
    }

    /// <summary>Moves the pointer (pixels, bottom-left origin).</summary>
    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    /// <summary>Reports a press or release. A press and release in one frame leaves both flags set.</summary>
    public void SetPointerHeld(bool held)
    {
        if (held == IsPointerHeld) return;
        IsPointerHeld = held;
        if (held) WasPointerPressed = true;
        else WasPointerReleased = true;
    }

    /// <summary>Reports that <paramref name="key"/> went down this frame.</summary>
    public void PressKey(Key key)
    {
        keysDown[(int)key] = true;
        keysHeld[(int)key] = true;
    }

    /// <summary>Reports that <paramref name="key"/> is no longer held.</summary>
    public void ReleaseKey(Key key) => keysHeld[(int)key] = false;
}
