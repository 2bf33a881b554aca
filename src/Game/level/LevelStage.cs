/// <summary>
/// Selects one of several alternative stage layouts: its direct children, in child order from index 0.
/// The editor's validate hook (the App's author command) stores the choice in the template; the level
/// loop does not call <see cref="StartLevel"/>, so at run time the layouts keep the stored flags.
/// </summary>
public class LevelStage : Behaviour
{
    /// <summary>The layout to show; outside 0 to child count − 1 every layout is hidden.</summary>
    public int stageIndex;

    public void StartLevel() => Set();

    protected override void OnValidate() => Set();

    private void Set()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SetActive(i == stageIndex);
    }
}
