/// <summary>
/// "All 30 levels cleared!" with the stars won, for a few seconds after the last level of a cycle;
/// then, or at a tap or a key, the level map.
/// </summary>
public class UiCelebration : MenuScreen
{
    /// <summary>Held frames the greeting stays (2.5 s at 60 frames a second).</summary>
    public int frames = 150;

    public Text heading = null!;
    public Text stars = null!;
    public MenuButton toMap = null!;

    private int _shown;

    protected override void Refresh()
    {
        _shown = 0;
        int templates = Data.game?.level?.maxLevel ?? 0;
        heading.text = $"All {templates} levels cleared!";
        stars.text = $"★ {LevelProgress.Current.TotalStars} of {templates * LevelProgress.MaxStars} stars";
    }

    protected override MenuButton? DefaultFocus() => toMap;

    public override void HeldFrame()
    {
        if (++_shown >= frames) frame.Replace(frame.map);
    }

    protected override void Choose(MenuButton button) => frame.Replace(frame.map);

    protected override void Back() => frame.Replace(frame.map);

    protected override void TapElsewhere() => frame.Replace(frame.map);
}
