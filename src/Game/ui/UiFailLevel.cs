/// <summary>The level-failed screen: shown as a whole for just over three seconds of frame time and faded out over the next level's first frames, hidden otherwise.</summary>
public class UiFailLevel : Behaviour
{
    /// <summary>Seconds of frame time the screen stays up.</summary>
    public const float ShowSeconds = 3f;

    [Serialized] private SceneObject _root = null!;

    /// <summary>The full-screen image that shows the blurred game behind the screen; none leaves the template's own dimming.</summary>
    [Serialized] private Image? _backdrop = null;

    private ResultScreen? _screen;

    /// <summary>The screen's motion (made at boot).</summary>
    public ResultScreen Screen => _screen ??= new ResultScreen(_root, _backdrop);

    public void Initialize() => Screen.Hide();

    public void StartLevel() => Screen.FadeOut();

    protected override void OnLateFrame() => Screen.Update();

    public Routine CoFailLevel()
    {
        GameSounds.Play(GameSounds.Fail);
        yield return Screen.CoShow(ShowSeconds);
    }
}
