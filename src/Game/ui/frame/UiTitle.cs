/// <summary>
/// The title over the saved level, built and held behind it: the game's name, "Tap to play", the
/// settings and the level map. A tap anywhere but on those two buttons starts play.
/// </summary>
public class UiTitle : MenuScreen
{
    public MenuButton play = null!;
    public MenuButton settingsButton = null!;
    public MenuButton levelsButton = null!;

    protected override MenuButton? DefaultFocus() => play;

    protected override void Choose(MenuButton button)
    {
        if (button == settingsButton) frame.Open(frame.settings);
        else if (button == levelsButton) frame.Open(frame.map);
        else frame.CloseAll();
    }

    // Esc does not leave the title: only a choice does.
    protected override void Back() { }

    protected override void TapElsewhere() => frame.CloseAll();
}
