/// <summary>The level-cleared screen: shown as a whole for just over two seconds of frame time and faded out over the next level's first frames, hidden otherwise.</summary>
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

    private ResultScreen? _screen;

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
        GameSounds.Play(GameSounds.Clear);
        yield return Screen.CoShow(ShowSeconds);
    }

    /// <summary>"All N levels cleared!" when the level being cleared is the last template (the cycle starts again after it); null otherwise.</summary>
    public static string? EndOfCycleText()
    {
        int count = Data.game?.level.maxLevel ?? 0;
        return count > 0 && Data.user.level % count == 0 ? $"All {count} levels cleared!" : null;
    }
}
