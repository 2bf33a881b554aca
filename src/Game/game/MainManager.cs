using System.Globalization;
using Ragdrag.Platform.UI;

/// <summary>
/// The one entry point of the game flow. When enabled it fixes the run settings and starts the boot
/// routine, whose first step runs at once; every frame it polls the pointer and advances that one
/// runner by one call. The runner boots, then plays levels one after another for as long as the
/// process runs. Its frame hook runs before every other frame hook, after the frame's pointer events.
/// </summary>
[ExecutionOrder(UpdateOrder.GameFlow)]
public class MainManager : Behaviour
{
    [Serialized] private InputManager _input = null!;
    [Serialized] private LevelManager _level = null!;
    [Serialized] private UiManager _ui = null!;
    [Serialized] private ResourceManager _resource = null!;
    [Serialized] private DebugManager _debug = null!;
    private ManualCoroutine? _coroutine;

    private static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en-US");

    protected override void OnEnable()
    {
        Time.TargetFrameRate = 60;
        CultureInfo.DefaultThreadCurrentCulture = Numbers;
        CultureInfo.CurrentCulture = Numbers;
        Physics.DefaultSolverIterations = 6;
        Initialize();
    }

    /// <summary>What the player reads when the game flow failed (a broken template, a level that cannot start).</summary>
    public const string FailureNotice = "Something went wrong. See log.txt.";

    // The last failure of the game flow, until a runner call goes through.
    private string? _lastFailure;

    // The failure for which a level was last skipped: when the next level fails for it too, the fault is not the level's.
    private string? _skippedFor;
    private int _skips, _skippedLevel;

    private readonly LevelStartGuard _startGuard = new();

    protected override void OnFrame()
    {
        var game = Data.game;
        if (game is null) return;
        if (game.initialized)
        {
            _input.UpdateEvent();
            _startGuard.Frame();
        }
        try
        {
            _coroutine?.MoveNext();
            _lastFailure = null;
        }
        catch (Exception e)
        {
            // The runner goes on at the next call with the failed routine ended: the level starts again.
            var failure = e.GetType().FullName + ": " + e.Message;
            bool again = failure == _lastFailure;
            _lastFailure = failure;
            if (!again)
            {
                Log.Error($"[MainManager.OnFrame] the game flow failed: {Excerpt.OfException(e)}");
                ScreenNotice.Show(FailureNotice);
                return;
            }
            // The same failure as the level started again: it cannot start. Unless the level before failed
            // for the same reason (the fault lies outside the levels), the player goes on at the next one.
            if (failure != _skippedFor && _skips < _level.maxLevel && Data.user is { } user)
            {
                _skippedFor = failure;
                _skippedLevel = user.level;
                _skips++;
                LevelStartGuard.Skip(user, Excerpt.Of(e.Message, 300), save: false);
                return;
            }
            if (failure == _skippedFor && Data.user is { } back && _skippedLevel > 0)
            {
                // The skip did not help: the player keeps the level they had.
                back.level = _skippedLevel;
            }
            Log.Error("[MainManager.OnFrame] the level cannot start, so the game stops here: " + e.Message);
            _coroutine = null;
            if (Data.level is { IsDestroyed: false } level) level.SceneObject.SetActive(false);
        }
    }

    private void Initialize() => _coroutine = new ManualCoroutine(CoInitialize(), moveNext: true);

    private Routine CoInitialize()
    {
        Log.Info("[MainManager.CoInitialize]");
        if (Data.game is { } earlier) earlier.initialized = false;
        Data.Initialize();
        var game = Data.game!;
        game.mainCamera = Camera.Main;
        game.level = _level;
        game.ui = _ui;
        game.resource = _resource;
        game.debug = _debug;
        _input.Initialize();
        _level.Initialize();
        _ui.Initialize();
        _debug.Initialize();
        yield return null;

        game.initialized = true;
        while (true) yield return CoStartLevel();
    }

    /// <summary>Plays one level: logs its number, starts it and runs its routine to its end.</summary>
    public Routine CoStartLevel()
    {
        _startGuard.BeforeStart(Data.user);
        _ui.BeforeLevelStart();
        int level = Data.user.level;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[GameManager.CoStartLevel] Level:{0}", Data.user.level));
        Data.StartLevel();
        _ui.StartLevel();
        _level.StartLevel();
        _debug.StartLevel();
        yield return Data.level!.CoStartLevel();
        _ui.AfterLevel(level);
    }
}
