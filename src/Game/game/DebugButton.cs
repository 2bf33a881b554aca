/// <summary>A button for debug menus; the code that sets it up supplies its caption and its click action.</summary>
public class DebugButton : Behaviour, IPointerClickReceiver
{
    public Text? text;

    /// <summary>The background, set on the template.</summary>
    public Image? bg;

    /// <summary>Supplies the caption for <see cref="Refresh"/>.</summary>
    public Func<string>? onRefresh;

    public Action<DebugButton>? onClick;

    /// <summary>Sets the caption from <see cref="onRefresh"/> when there is one.</summary>
    public void Refresh()
    {
        if (onRefresh is not null && text is not null) text.text = onRefresh();
    }

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(this);
}
