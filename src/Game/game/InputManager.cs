/// <summary>
/// Turns the UI event system's pointer events on the play area into the frame's pointer state
/// <see cref="Data.input"/>. It sits on the UI element that receives the play area's pointer events.
/// Positions always come from the platform's current pointer position, never from the event.
/// The one-frame flags live until this component's late-frame hook.
/// </summary>
public class InputManager : Behaviour,
    IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public void Initialize() { }

    /// <summary>The per-frame poll: the previous position is kept, then the current one read.</summary>
    public void UpdateEvent()
    {
        var input = Data.input;
        input.prevPointerDownPosition = input.pointerDownPosition;
        input.pointerDownPosition = PointerPosition;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var input = Data.input;
        var position = PointerPosition;
        input.justPointerDown = true;
        input.justPointerDownPosition = position;
        input.pointerDown = true;
        input.pointerDownPosition = position;
        input.prevPointerDownPosition = position;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var input = Data.input;
        input.clicked = true;
        input.clickPosition = PointerPosition;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var input = Data.input;
        input.justPointerUp = true;
        input.justPointerUpPosition = PointerPosition;
        input.pointerDown = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var input = Data.input;
        input.justBeginDrag = true;
        input.drag = true;
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        var input = Data.input;
        input.drag = false;
        input.justEndDrag = true;
    }

    protected override void OnLateFrame()
    {
        var input = Data.input;
        if (input is null) return;
        input.justPointerDown = false;
        input.justPointerUp = false;
        input.clicked = false;
        input.justBeginDrag = false;
        input.justEndDrag = false;
    }

    private static Vector3 PointerPosition
    {
        get
        {
            var p = Engine.Current.Input.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
