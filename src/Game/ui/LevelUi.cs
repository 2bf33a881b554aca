/// <summary>The level HUD ("Ui/LevelUi"): the level number and the retry button. Each level instantiates its own.</summary>
public class LevelUi : Behaviour
{
    public LevelUiLevelNumber levelNumber = null!;
    public LevelUiRetryButton retryButton = null!;

    /// <summary>Opens the pause menu; a HUD without one has none.</summary>
    public UiButton? pauseButton;

    public void StartLevel() => levelNumber.StartLevel();
}
