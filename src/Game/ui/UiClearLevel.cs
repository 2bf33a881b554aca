using System.Globalization;

/// <summary>
/// The level-cleared screen: shown as a whole for just over two seconds of frame time and faded
/// out over the next level's first frames, hidden otherwise. It shows the stars won popping in one
/// by one, the time and grabs the clear took, and "New best!" when the stars beat the level's best.
/// </summary>
public class UiClearLevel : Behaviour
{
    /// <summary>Seconds of frame time the screen stays up.</summary>
    public const float ShowSeconds = 2f;

    [Serialized] private SceneObject _root = null!;
    /// <summary>The line under the title; on the last level of the cycle it says that every level is cleared.</summary>
    [Serialized] private Text? _subtitle = null;
    private string _authoredSubtitle = "";

    /// <summary>The full-screen image that shows the blurred game behind the screen; none leaves the template's own dimming.</summary>
    [Serialized] private Image? _backdrop = null;

    /// <summary>The three star slots, left to right.</summary>
    [Serialized] private Text[] _stars = [];

    /// <summary>The line with the clear's time and grabs.</summary>
    [Serialized] private Text? _stats = null;

    /// <summary>The "New best!" line, empty when the stars are no new best.</summary>
    [Serialized] private Text? _newBest = null;

    public const string NewBestText = "New best!";

    private ResultScreen? _screen;
    private UiClearStars? _starRow;

    /// <summary>The row of stars (made at boot).</summary>
    public UiClearStars Stars => _starRow ??= new UiClearStars(_stars);

    /// <summary>The screen's motion (made at boot).</summary>
    public ResultScreen Screen => _screen ??= new ResultScreen(_root, _backdrop);

    public void Initialize()
    {
        _authoredSubtitle = _subtitle?.text ?? "";
        Screen.Hide();
    }

    public void StartLevel() => Screen.FadeOut();

    protected override void OnLateFrame() => Screen.Update();

    public Routine CoClearLevel()
    {
        if (_subtitle is not null) _subtitle.text = EndOfCycleText() ?? _authoredSubtitle;
        var result = Data.level?.Result ?? default;
        if (_stats is not null) _stats.text = StatsText(result);
        if (_newBest is not null) _newBest.text = result.NewBest ? NewBestText : "";
        GameSounds.Play(GameSounds.Clear);
        var show = Screen.CoShow(ShowSeconds);
        var stars = Stars.CoPop(result.Stars);
        while (show.MoveNext())
        {
            stars.MoveNext();
            yield return null;
        }
    }

    /// <summary>"Time 6.2 s   Grabs 3".</summary>
    public static string StatsText(ClearResult result)
        => string.Format(CultureInfo.InvariantCulture, "Time {0:0.0} s   Grabs {1}", result.Seconds, result.Grabs);

    /// <summary>"All N levels cleared!" when the level being cleared is the last template (the cycle starts again after it); null otherwise.</summary>
    public static string? EndOfCycleText()
    {
        int count = Data.game?.level.maxLevel ?? 0;
        return count > 0 && Data.user.level % count == 0 ? $"All {count} levels cleared!" : null;
    }
}
