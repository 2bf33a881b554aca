/// <summary>A question with two answers; the safe one has the focus, and Esc gives it.</summary>
public class UiQuestion : MenuScreen
{
    public Text heading = null!;
    public Text body = null!;
    public MenuButton yes = null!;
    public MenuButton no = null!;

    private Action? _onYes;

    /// <summary>Opens the question over the screen on top; <paramref name="onYes"/> runs after it has closed.</summary>
    public void Ask(string headingText, string bodyText, string yesText, Action onYes)
    {
        heading.text = headingText;
        body.text = bodyText;
        yes.SetText(yesText);
        _onYes = onYes;
        frame.Open(this);
    }

    protected override MenuButton? DefaultFocus() => no;

    protected override void Choose(MenuButton button)
    {
        var then = button == yes ? _onYes : null;
        _onYes = null;
        frame.Back();
        then?.Invoke();
    }
}
