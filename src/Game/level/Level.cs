using Ragdrag.Platform.Content;

/// <summary>
/// The root component of every level template. Its routine is the level's whole life: set-up, one
/// update per frame until an outcome flag is raised, then the outcome routine (clear, fail or retry).
/// Gameplay ends a level only by raising one of the flags on <see cref="Data.level"/>; once raised, a
/// flag stays raised, and raising one during the outcome changes nothing.
/// </summary>
[RequiresTemplate("Ui/LevelUi", RootComponent = typeof(LevelUi))]
[RequiresObject("Player", Component = typeof(Player))]
[RequiresObject("LevelCamera", Component = typeof(LevelCamera))]
public class Level : Behaviour
{
    public Player? player;
    public LevelUi? ui;
    public LevelCamera? camera;
    public bool clearLevel;
    public bool failLevel;
    public bool retryLevel;

    /// <summary>The header line's text for this level; the header is hidden when it is empty.</summary>
    public string headerText = "";

    /// <summary>
    /// Breaking him is the level's task: once every ragdoll of the player is killed the level clears
    /// (as described). Off, the death of any of them fails it instead ("He broke").
    /// </summary>
    public bool breakingTask = true;

    /// <summary>The playable frame; leaving it fails the level when its <see cref="PlayFrame.fails"/> is on.</summary>
    public PlayFrame frame = new();

    /// <summary>Limits on the grab hand, all off by default.</summary>
    public GrabRules grab = new();

    /// <summary>Grabs and seconds that win the second and third star.</summary>
    public LevelPar par = new();

    /// <summary>True when <see cref="clearLevel"/> was raised through <see cref="Clear"/>: won in play, not by a debug key, so it wins stars.</summary>
    public bool ClearEarned { get; private set; }

    /// <summary>Why the level failed, for the fail screen; empty when no piece gave a reason (the debug key).</summary>
    public string FailReason { get; private set; } = "";

    /// <summary>Seconds of play from the level's first update to its outcome.</summary>
    public float PlaySeconds { get; private set; }

    /// <summary>What the clear won, set when the clear outcome begins; default before.</summary>
    public ClearResult Result { get; set; }

    /// <summary>True for a copy of a <see cref="PlayedTemplate"/> (the editor's, a player's own level): its outcome moves no progress.</summary>
    public bool IsPlayedInPlace { get; internal set; }

    /// <summary>True while no outcome flag is raised.</summary>
    public bool loop => !clearLevel && !failLevel && !retryLevel;

    /// <summary>Raises <see cref="clearLevel"/> as won in play.</summary>
    public void Clear()
    {
        clearLevel = true;
        ClearEarned = true;
    }

    /// <summary>Raises <see cref="failLevel"/> for <paramref name="reason"/>; the first reason given is the one kept.</summary>
    public void Fail(string reason)
    {
        failLevel = true;
        if (FailReason.Length == 0) FailReason = reason;
    }

    /// <summary>
    /// Sets the level up and runs its first update in the same step, then one update per step while
    /// <see cref="loop"/> holds; then the outcome (clear before fail before retry), and ends with it.
    /// </summary>
    public Routine CoStartLevel()
    {
        var uiManager = Data.game!.ui;
        player = this.Find<Player>("Player");
        ui = ResourcesUtil.Instantiate<LevelUi>("Ui/LevelUi", uiManager.levelUiRoot);
        camera = this.Find<LevelCamera>("LevelCamera");
        uiManager.SetHeader(headerText);
        this.ForEach<SkinnedMeshRenderer>(KeepDrawn);
        camera!.StartLevel();
        player!.StartLevel();
        ui.StartLevel();

        while (loop)
        {
            ManualUpdate();
            yield return null;
        }

        if (clearLevel) yield return LevelUtil.CoClearLevel();
        else if (failLevel) yield return LevelUtil.CoFailLevel();
        else yield return LevelUtil.CoRetry();
    }

    private void ManualUpdate()
    {
        if (ui!.retryButton.justClicked) retryLevel = true;
        if (Engine.Current.Input.GetKeyDown(Key.B))
        {
            var ragdolls = player!.ragdolls;
            for (int i = 0; i < ragdolls.Length; i++) ragdolls[i].justRunBreak = true;
        }
        Data.game!.debug.UpdateEvent();
        player!.ManualUpdate();
        float deltaTime = Time.DeltaTime;
        PlaySeconds += deltaTime;
        if (frame.Left(this, deltaTime)) Fail(FailReasons.FellOff);
    }

    // Ragdoll bones move anywhere in the level; a huge box around the origin keeps their skins from being culled.
    private static void KeepDrawn(SkinnedMeshRenderer renderer)
    {
        renderer.allowOcclusionWhenDynamic = false;
        renderer.bounds = new Bounds(Vector3.Zero, new Vector3(5000f));
    }
}
