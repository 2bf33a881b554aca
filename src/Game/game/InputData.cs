/// <summary>
/// The pointer state of the current frame, written by <see cref="InputManager"/>. Positions are screen
/// pixels from the bottom-left corner, z 0. The one-frame flags are cleared in the late-frame phase.
/// </summary>
public class InputData
{
    public bool justPointerDown;
    public bool pointerDown;
    public bool justPointerUp;
    public bool clicked;
    public Vector3 justPointerDownPosition;
    /// <summary>The pointer position of this frame; polled every frame once the game is initialised, pressed or not.</summary>
    public Vector3 pointerDownPosition;
    /// <summary>What <see cref="pointerDownPosition"/> held in the previous frame; the drag delta is the difference.</summary>
    public Vector3 prevPointerDownPosition;
    public Vector3 justPointerUpPosition;
    public Vector3 clickPosition;
    public bool justBeginDrag;
    public bool drag;
    public bool justEndDrag;
}
