/// <summary>The pause menu: Resume, Retry, Levels, Settings, Quit. Esc resumes.</summary>
public class UiPause : MenuScreen
{
    public MenuButton resume = null!;
    public MenuButton retry = null!;
    public MenuButton levels = null!;
    public MenuButton settingsButton = null!;
    public MenuButton quit = null!;

    protected override MenuButton? DefaultFocus() => resume;

    /// <summary>
    /// The property pattern also fails on null, so Retry is unusable both when there is no level
    /// and when the level's loop flag is false.
    /// </summary>
    protected override void Refresh() => retry.isUsable = Data.level is { loop: true };

    protected override void Choose(MenuButton button)
    {
        // Resume has no branch of its own: it falls to the last else, as would any button added
        // without a test here, and closes the menu.
        if (button == retry) frame.Retry();
        else if (button == levels) frame.Open(frame.map);
        else if (button == settingsButton) frame.Open(frame.settings);
        else if (button == quit) frame.Quit();
        else frame.CloseAll();
    }

    protected override void Back() => frame.CloseAll();
}
