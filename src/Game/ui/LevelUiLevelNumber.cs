using System.Globalization;

/// <summary>The HUD label that shows the saved level number, "Level 12"; it keeps counting when the templates cycle.</summary>
public class LevelUiLevelNumber : Behaviour
{
    public Text text = null!;

    public void StartLevel() => text.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", Data.user.level);
}
