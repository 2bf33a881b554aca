using Ragdrag.Platform.Hosting;

/// <summary>
/// The frame around the levels: the title, the pause menu, the settings, the level map and the
/// greeting at the end of a cycle. Every screen is a layer over the level being played, and while
/// one is open the frame loop is paused, so time, physics, routines and sounds stand still;
/// the screens take their input as each held frame finishes. The level flow underneath is left as
/// it is: a replay from the map plays on a record kept in memory (like a chosen start level), and
/// the player's own record comes back when it ends.
/// </summary>
public class GameFrame : Behaviour
{
    public UiTitle title = null!;
    public UiPause pause = null!;
    public UiSettings settings = null!;
    public UiLevelMap map = null!;
    public UiQuestion question = null!;
    public UiCelebration celebration = null!;

    private readonly List<MenuScreen> _open = new();
    private Action<FramePhase>? _onPhase;
    private Engine? _engine;
    private bool _titlePending, _wasFocused = true, _heldFrame, _openAtFrameStart;

    // The player's own record while a replay plays on one in memory.
    private UserData? _playerRecord;
    private int _replayLevel;
    // A choice made on the map, carried out at the next level start.
    private PendingStart _pending;
    private int _pendingLevel;

    // A screen for the next level (the map after a replay, the greeting after a cycle); it opens once the clear screen's afterimage has faded from it.
    private MenuScreen? _waiting;

    private enum PendingStart { None, Replay, Continue }

    /// <summary>The frame of the running game scene, or null in a scene without one.</summary>
    public static GameFrame? Current => Data.game?.ui?.frame is { IsDestroyed: false } frame ? frame : null;

    /// <summary>True while any screen of the frame is open (and the game paused by it).</summary>
    public bool IsOpen => _open.Count > 0;

    /// <summary>The screen on top, or null.</summary>
    public MenuScreen? Top => _open.Count > 0 ? _open[^1] : null;

    /// <summary>True while a level chosen on the map is being replayed.</summary>
    public bool IsReplaying => _playerRecord is not null;

    /// <summary>The player's own record (a replay plays on another one, kept in memory).</summary>
    public UserData PlayerRecord => _playerRecord ?? Data.user;

    /// <summary>The level number the player's own record holds.</summary>
    public int SavedLevel => PlayerRecord.level;

    /// <summary>The App asked for the player's frame (title, end-of-cycle greeting).</summary>
    public static bool IsPlayerRun => Engine.Current.GetService<PlayerRun>() is not null;

    /// <summary>Once at boot, from the UI manager.</summary>
    public void Initialize()
    {
        _engine = Engine.Current;
        if (_onPhase is null)
        {
            _onPhase = OnPhase;
            _engine.Loop.PhaseStarting += _onPhase;
        }
        _open.Clear();
        _playerRecord = null;
        _pending = PendingStart.None;
        _waiting = null;
        foreach (var screen in Screens()) screen.Initialize(this);
        _titlePending = IsPlayerRun;
    }

    protected override void OnDisable()
    {
        if (_onPhase is not null && _engine is not null) _engine.Loop.PhaseStarting -= _onPhase;
        _onPhase = null;
        if (IsOpen && _engine is not null) SetPaused(false);
    }

    private MenuScreen[] Screens() => [title, pause, settings, map, question, celebration];

    // ---- The level flow's two moments ----

    /// <summary>
    /// At every level start, before the level number is read: a choice made on the map takes effect
    /// (a replay swaps in its record, continuing brings the player's back), and at the first start of
    /// a player's run the title opens over the level. The level itself then starts as always.
    /// </summary>
    public void BeforeLevelStart()
    {
        switch (_pending)
        {
            case PendingStart.Replay:
                _playerRecord ??= Data.user;
                _replayLevel = _pendingLevel;
                Data.user = UserData.InMemory(_pendingLevel);
                break;
            case PendingStart.Continue:
                EndReplay();
                break;
        }
        _pending = PendingStart.None;
        if (!_titlePending) return;
        _titlePending = false;
        Open(title);
    }

    /// <summary>True once no result screen shows any more (its afterimage fades over the new level's first frames).</summary>
    private static bool ResultScreensGone => Data.game?.ui is not { } ui || (ui.clearLevel.Screen.Opacity <= 0f && ui.failLevel.Screen.Opacity <= 0f);

    /// <summary>When a level's routine has ended (its outcome saved): a cleared replay goes back to the map, a cleared cycle is greeted.</summary>
    public void AfterLevel(int levelPlayed)
    {
        if (IsReplaying)
        {
            if (Data.user.level == _replayLevel) return;
            EndReplay();
            // Unless the player already chose where to go from the map during the clear screen.
            if (_pending == PendingStart.None) _waiting = map;
            return;
        }
        int templates = Data.game?.level?.maxLevel ?? 0;
        if (IsPlayerRun && templates > 0 && levelPlayed % templates == 0 && Data.user.level > levelPlayed) _waiting = celebration;
    }

    private void EndReplay()
    {
        if (_playerRecord is null) return;
        Data.user = _playerRecord;
        _playerRecord = null;
    }

    // ---- Choices the screens make ----

    /// <summary>Plays level <paramref name="level"/> (1-based template number) from the map: the saved one continues, an earlier one is replayed.</summary>
    public void PlayFromMap(int level)
    {
        bool isSaved = level == LevelUtil.TemplateNumber(SavedLevel);
        if (isSaved && !IsReplaying)
        {
            CloseAll();
            return;
        }
        if (isSaved) _pending = PendingStart.Continue;
        else
        {
            _pending = PendingStart.Replay;
            _pendingLevel = level;
        }
        EndLevelAndGoOn();
    }

    /// <summary>Ends a replay and plays the player's saved level from its start (after a reset of the progress).</summary>
    public void RestartSavedLevel()
    {
        _pending = PendingStart.Continue;
        EndLevelAndGoOn();
    }

    /// <summary>Starts the level being played again (the pause menu's Retry).</summary>
    public void Retry() => EndLevelAndGoOn();

    // The level being played ends at its next step, as a retry (no save); one in its outcome finishes that first.
    private void EndLevelAndGoOn()
    {
        if (Data.level is { loop: true } playing) playing.retryLevel = true;
        CloseAll();
    }

    /// <summary>Asks the window to close (the pause menu's Quit).</summary>
    public void Quit()
    {
        Log.Info("[GameFrame] Quit");
        Engine.Current.Screen.IsQuitRequested = true;
        CloseAll();
    }

    // ---- Screens ----

    /// <summary>Opens <paramref name="screen"/> over the others and pauses the game.</summary>
    public void Open(MenuScreen screen)
    {
        if (Top is { } below && below != screen) below.Hide();
        _open.Remove(screen);
        _open.Add(screen);
        screen.Show();
        SetPaused(true);
    }

    /// <summary>Closes the top screen; the one below shows again, or the game goes on.</summary>
    public void Back()
    {
        if (_open.Count == 0) return;
        var top = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        top.Hide();
        if (Top is { } below) below.Show();
        else SetPaused(false);
    }

    /// <summary>Puts <paramref name="screen"/> in the place of the top screen; the game stays paused.</summary>
    public void Replace(MenuScreen screen)
    {
        if (Top is { } top)
        {
            _open.RemoveAt(_open.Count - 1);
            top.Hide();
        }
        Open(screen);
    }

    /// <summary>Closes every screen; the game goes on.</summary>
    public void CloseAll()
    {
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Hide();
        _open.Clear();
        SetPaused(false);
    }

    /// <summary>Opens the pause menu (Esc, the HUD's pause button, the window losing focus).</summary>
    public void Pause()
    {
        if (!IsOpen) Open(pause);
    }

    private void SetPaused(bool paused)
    {
        // The title reads alone, and the screens it opens lie over the level, not over its buttons.
        if (Data.game?.ui is { IsDestroyed: false } ui) ui.HideHud(_open.Contains(title));
        var engine = _engine ?? Engine.Current;
        engine.Loop.IsPaused = paused;
        AudioService.Of(engine).Paused = paused;
    }

    // ---- Input ----

    protected override void OnFrame()
    {
        var engine = Engine.Current;
        bool focused = engine.Screen.IsFocused;
        bool lostFocus = _wasFocused && !focused;
        _wasFocused = focused;
        if (IsOpen)
        {
            // Something else let the game run under an open screen (a development build's P): it still takes the keys.
            if (_openAtFrameStart) Top!.HandleInput(engine.Input);
            return;
        }
        if (_waiting is not null && ResultScreensGone)
        {
            Open(_waiting);
            _waiting = null;
            return;
        }
        bool button = Data.level?.ui?.pauseButton is { justClicked: true };
        bool focusPause = lostFocus && engine.GetService<PlayerRun>() is { pausesOnFocusLoss: true };
        if (engine.Input.GetKeyDown(Key.Escape) || button || focusPause) Pause();
    }

    /// <summary>A held frame has polled its input: the screen on top takes it before the frame is drawn.</summary>
    private void OnPhase(FramePhase phase)
    {
        if (_engine is null) return;
        // Only a frame that began paused is held: the frame that opened a screen has had its input already.
        if (phase == FramePhase.Input)
        {
            _heldFrame = _engine.Loop.IsPaused;
            _openAtFrameStart = IsOpen;
        }
        if (phase != FramePhase.Destroy || !_heldFrame || !_engine.Loop.IsPaused || Top is not { } top) return;
        top.HeldFrame();
        if (Top == top) top.HandleInput(_engine.Input);
    }
}
