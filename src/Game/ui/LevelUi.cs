/// <summary>The level HUD ("Ui/LevelUi"): the level number and the retry button. Each level instantiates its own.</summary>
public class LevelUi : Behaviour
{
    public LevelUiLevelNumber levelNumber = null!;
    public LevelUiRetryButton retryButton = null!;

    public void StartLevel() => levelNumber.StartLevel();
}
