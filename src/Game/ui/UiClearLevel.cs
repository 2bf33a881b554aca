/// <summary>The level-cleared screen: shown as a whole for just over two seconds of frame time, hidden otherwise.</summary>
public class UiClearLevel : Behaviour
{
    /// <summary>Seconds of frame time the screen stays up.</summary>
    public const float ShowSeconds = 2f;

    [Serialized] private SceneObject _root = null!;

    public void Initialize() => _root.SetActive(false);

    public void StartLevel() => _root.SetActive(false);

    public Routine CoClearLevel()
    {
        _root.SetActive(true);
        GameSounds.Play(GameSounds.Clear);
        yield return ManualCoroutine.CoWait(ShowSeconds);
        _root.SetActive(false);
    }
}
