/// <summary>
/// The parts of the UI that outlive levels: the header, the slot for each level's HUD, the two result
/// screens and the pointer cursor. It clears what the previous level left and plays the result
/// screen that the level flow asks for.
/// </summary>
public class UiManager : Behaviour
{
    public UiHeader header = null!;

    /// <summary>The parent of each level's HUD; emptied at boot and at every level start.</summary>
    public Transform levelUiRoot = null!;
    public UiClearLevel clearLevel = null!;
    public UiFailLevel failLevel = null!;
    public UiCursor cursor = null!;

    /// <summary>The title, pause, settings and level map over the levels; null in a scene without them.</summary>
    public GameFrame? frame;

    // The header a level asked for, and the title covering the whole HUD until play starts.
    private bool _headerWanted, _hudHidden;

    /// <summary>True while the title hides the HUD (the level's buttons and labels, the header).</summary>
    public bool IsHudHidden => _hudHidden;

    /// <summary>Once at boot, after the records are built.</summary>
    public void Initialize()
    {
        levelUiRoot.DestroyAllChildren();
        HideHud(false);
        cursor.Initialize();
        clearLevel.Initialize();
        failLevel.Initialize();
        frame?.Initialize();
    }

    /// <summary>Writes the level's header text; an empty one hides the header.</summary>
    public void SetHeader(string? text)
    {
        header.text.text = text ?? "";
        _headerWanted = !string.IsNullOrEmpty(text);
        header.SetActive(_headerWanted && !_hudHidden);
    }

    /// <summary>Hides the HUD (the title reads alone) or shows it again.</summary>
    public void HideHud(bool hidden)
    {
        // Only a change is applied: the editor hides the HUD its own way.
        if (hidden == _hudHidden) return;
        _hudHidden = hidden;
        ShowHud();
    }

    private void ShowHud()
    {
        levelUiRoot.SceneObject.SetActive(!_hudHidden);
        header.SetActive(_headerWanted && !_hudHidden);
    }

    /// <summary>At every level start, before the level number is read (a choice on the level map takes effect here).</summary>
    public void BeforeLevelStart() => frame?.BeforeLevelStart();

    /// <summary>When the level routine of level <paramref name="levelPlayed"/> has ended.</summary>
    public void AfterLevel(int levelPlayed) => frame?.AfterLevel(levelPlayed);

    /// <summary>At every level start, before the level is instantiated.</summary>
    public void StartLevel()
    {
        levelUiRoot.DestroyAllChildren();
        clearLevel.StartLevel();
        failLevel.StartLevel();
    }

    /// <summary>Runs the clear screen to its end.</summary>
    public Routine CoClearLevel()
    {
        yield return clearLevel.CoClearLevel();
    }

    /// <summary>Runs the fail screen to its end.</summary>
    public Routine CoFailLevel()
    {
        yield return failLevel.CoFailLevel();
    }
}
