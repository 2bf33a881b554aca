/// <summary>The level-cleared screen: shown as a whole for just over two seconds of frame time, hidden otherwise.</summary>
public class UiClearLevel : Behaviour
{
    /// <summary>Seconds of frame time the screen stays up.</summary>
    public const float ShowSeconds = 2f;

    [Serialized] private SceneObject _root = null!;
    /// <summary>The line under the title; on the last level of the cycle it says that every level is cleared.</summary>
    [Serialized] private Text? _subtitle = null;
    private string _authoredSubtitle = "";

    public void Initialize()
    {
        _authoredSubtitle = _subtitle?.text ?? "";
        _root.SetActive(false);
    }

    public void StartLevel() => _root.SetActive(false);

    public Routine CoClearLevel()
    {
        if (_subtitle is not null) _subtitle.text = EndOfCycleText() ?? _authoredSubtitle;
        _root.SetActive(true);
        yield return ManualCoroutine.CoWait(ShowSeconds);
        _root.SetActive(false);
    }

    /// <summary>"All N levels cleared!" when the level being cleared is the last template (the cycle starts again after it); null otherwise.</summary>
    public static string? EndOfCycleText()
    {
        int count = Data.game?.level.maxLevel ?? 0;
        return count > 0 && Data.user.level % count == 0 ? $"All {count} levels cleared!" : null;
    }
}
