/// <summary>The HUD's retry button; the level loop polls its <see cref="UiButton.justClicked"/> every frame.</summary>
public class LevelUiRetryButton : UiButton
{
    public void Initialize() { }

    public void StartLevel() { }
}
