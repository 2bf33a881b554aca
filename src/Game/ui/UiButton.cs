/// <summary>
/// A button that turns the UI event system's pointer events into flags that game logic polls once per
/// frame. The one-frame flags live until this component's late-frame hook; enabling or disabling the
/// component clears every flag, <see cref="pointerDown"/> included.
/// </summary>
public class UiButton : Behaviour, IPointerClickReceiver, IPointerDownReceiver, IPointerUpReceiver
{
    public bool justClicked { get; set; }
    public bool justPointerDown { get; set; }
    public bool justPointerUp { get; set; }

    /// <summary>True while the pointer that went down on the button is held, wherever it is now.</summary>
    public bool pointerDown { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        justClicked = true;
        GameSounds.Play(GameSounds.Click);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        justPointerDown = true;
        pointerDown = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        justPointerUp = true;
        pointerDown = false;
    }

    /// <summary>Enables or disables this component (not its object); the enable or disable hook then clears the flags.</summary>
    public virtual void SetActive(bool active) => Enabled = active;

    protected override void OnLateFrame()
    {
        justClicked = false;
        justPointerDown = false;
        justPointerUp = false;
    }

    protected override void OnEnable() => ClearAll();

    protected override void OnDisable() => ClearAll();

    private void ClearAll()
    {
        justClicked = false;
        justPointerDown = false;
        justPointerUp = false;
        pointerDown = false;
    }
}
