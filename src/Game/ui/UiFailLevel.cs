/// <summary>The level-failed screen: shown as a whole for just over three seconds of frame time, hidden otherwise.</summary>
public class UiFailLevel : Behaviour
{
    /// <summary>Seconds of frame time the screen stays up.</summary>
    public const float ShowSeconds = 3f;

    [Serialized] private SceneObject _root = null!;

    public void Initialize() => _root.SetActive(false);

    public void StartLevel() => _root.SetActive(false);

    public Routine CoFailLevel()
    {
        _root.SetActive(true);
        GameSounds.Play(GameSounds.Fail);
        yield return ManualCoroutine.CoWait(ShowSeconds);
        _root.SetActive(false);
    }
}
