/// <summary>
/// The level-failed screen: shown as a whole for just over three seconds of frame time and faded
/// out over the next level's first frames, hidden otherwise. Its line under the title says why the
/// level failed ("He drowned"), or keeps the template's text when no piece gave a reason.
/// </summary>
public class UiFailLevel : Behaviour
{
    /// <summary>Seconds of frame time the screen stays up.</summary>
    public const float ShowSeconds = 3f;

    [Serialized] private SceneObject _root = null!;

    /// <summary>The full-screen image that shows the blurred game behind the screen; none leaves the template's own dimming.</summary>
    [Serialized] private Image? _backdrop = null;

    /// <summary>The line under the title that gives the reason.</summary>
    [Serialized] private Text? _reason = null;
    private string _authoredReason = "";

    private ResultScreen? _screen;

    /// <summary>The screen's motion (made at boot).</summary>
    public ResultScreen Screen => _screen ??= new ResultScreen(_root, _backdrop);

    public void Initialize()
    {
        _authoredReason = _reason?.text ?? "";
        Screen.Hide();
    }

    public void StartLevel() => Screen.FadeOut();

    protected override void OnLateFrame() => Screen.Update();

    public Routine CoFailLevel()
    {
        if (_reason is not null) _reason.text = Data.level is { FailReason.Length: > 0 } level ? level.FailReason : _authoredReason;
        GameSounds.Play(GameSounds.Fail);
        yield return Screen.CoShow(ShowSeconds);
    }
}
