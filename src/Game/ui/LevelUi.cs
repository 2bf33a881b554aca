/// <summary>The level HUD ("Ui/LevelUi"): the level number, the retry button and, where a level limits them, the grabs left. Each level instantiates its own.</summary>
public class LevelUi : Behaviour
{
    public LevelUiLevelNumber levelNumber = null!;
    public LevelUiRetryButton retryButton = null!;

    /// <summary>Opens the pause menu; a HUD without one has none.</summary>
    public UiButton? pauseButton;

    /// <summary>The grabs-left label; shown only on levels that limit grabs.</summary>
    public LevelUiGrabsLeft? grabsLeft;

    public void StartLevel()
    {
        levelNumber.StartLevel();
        grabsLeft?.StartLevel();
    }
}
