using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Editor;

/// <summary>
/// The level editor inside a running game (the game scene, loaded in this engine). While
/// <see cref="EditorMode.Editing"/> the frame loop is paused under the edited level, which stands
/// still as a copy of the stored tree that no hook runs on; the game's own level waits, hidden.
/// Test-play plays a fresh copy of the edited level through the level manager exactly as the game
/// would, and going back shows the edit state as it was. The editor acts as each frame's destruction
/// phase begins, after the frame's input was polled, in paused frames too. Main thread only.
/// </summary>
public sealed partial class LevelEditor : IDisposable
{
    /// <summary>Starts a test-play, and ends it (Esc stays the game's own pause key).</summary>
    public const Platform.Input.Key PlayKey = Platform.Input.Key.F5;

    private readonly Engine engine;
    private readonly Action<FramePhase> onPhase;
    private readonly TestPlayRecorder recorder = new();
    private readonly ScenePicker picker = new();
    private SceneObject? view;
    private int shownVersion = -1;
    private Level? waitingFor;
    private bool stopping, booted, closed;
    private CameraPose editCamera;

    /// <summary>Starts editing <paramref name="level"/> in <paramref name="engine"/>, whose game scene is loaded and has not run a frame yet.</summary>
    public LevelEditor(Engine engine, EditedLevel level, EditorPlace place)
    {
        this.engine = engine;
        Level = level;
        Place = place;
        Palette = Editor.Palette.Entries(Platform.Content.ResourceStore.Current.ContentRoot);
        if (level.KnownSolution is { } solution) KeepSolution(solution);
        onPhase = OnPhase;
        engine.Loop.PhaseStarting += onPhase;
    }

    /// <summary>The level being edited.</summary>
    public EditedLevel Level { get; private set; }

    /// <summary>Where the level is saved.</summary>
    public EditorPlace Place { get; }

    public IReadOnlyList<PaletteEntry> Palette { get; }

    public EditorMode Mode { get; private set; } = EditorMode.Editing;

    /// <summary>True once the edited level stands in the paused game, ready for edits.</summary>
    public bool IsReady => booted && Mode == EditorMode.Editing && !stopping && waitingFor is null;

    /// <summary>The selected object's path below the level's root, or null.</summary>
    public string? Selected { get; private set; }

    /// <summary>The shown copy of the edited level (edit mode), or null.</summary>
    public SceneObject? View => view;

    /// <summary>What the editor last said: a note, or an error that names the object.</summary>
    public string Message { get; private set; } = "";

    public bool MessageIsError { get; private set; }

    /// <summary>Counts what the screen shows that is not the level (message, selection, solution, verify): the UI refreshes when it changes.</summary>
    public int StateVersion { get; private set; }

    /// <summary>Test-play drags are written as the level's solution while on.</summary>
    public bool IsRecording { get; private set; }

    /// <summary>The level's solution script, or null.</summary>
    public string? Solution { get; private set; }

    /// <summary>The level text the solution was proven to clear; publishing needs it to be <see cref="EditedLevel.Text"/>.</summary>
    public string? SolutionClearsText { get; private set; }

    /// <summary>True when the solution is proven to clear the level as it is now.</summary>
    public bool IsPublishable => Solution is not null && SolutionClearsText == Level.Text;

    /// <summary>The running or last Verify, or null.</summary>
    public LevelVerify? Verify { get; private set; }

    private void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Destroy) Update();
    }

    private void Update()
    {
        var loop = engine.Loop;
        if (!booted)
        {
            // The game's own level started in the first frame; the second has run its start hooks.
            if (Data.level is null) return;
            if (waitingFor is null)
            {
                waitingFor = Data.level;
                return;
            }
            waitingFor = null;
            booted = true;
            EnterEditing();
            return;
        }
        if (Mode == EditorMode.Playing)
        {
            UpdatePlaying();
            return;
        }
        if (stopping)
        {
            // A result screen ends before editing goes on, so it never stands over the edited level.
            if (Data.level is { loop: false }) return;
            stopping = false;
            EnterEditing();
            return;
        }
        UpdateProof();
        Input?.Update(this);
        if (Mode != EditorMode.Editing || stopping || closed) return;
        if (Level.Version != shownVersion) Show();
        loop.IsPaused = true;
    }

    private void UpdatePlaying()
    {
        bool stop = Input?.StopPressed(this) == true || engine.Input.GetKeyDown(PlayKey);
        if (waitingFor is not null)
        {
            if (Data.level == waitingFor || Data.level is null) return;
            waitingFor = null;
            recorder.Begin();
        }
        if (IsRecording) recorder.Record(engine.Input);
        if (stop) StopPlay();
    }

    /// <summary>Reads the pointer and keys in edit mode; null leaves the editor to calls from code (tests).</summary>
    public EditorInput? Input { get; set; }

    private void EnterEditing()
    {
        var loop = engine.Loop;
        loop.IsPaused = true;
        if (Data.level is { IsDestroyed: false } played) played.SceneObject.SetActive(false);
        SetGameUiShown(false);
        if (editCamera.IsSet) editCamera.Restore(Data.game?.mainCamera);
        editCamera = CameraPose.Of(Data.game?.mainCamera);
        shownVersion = -1;
        Show();
    }

    /// <summary>Shows the edited level as stored: a fresh copy, with the old one gone before the frame is drawn.</summary>
    private void Show()
    {
        if (view is not null) SceneObject.Destroy(view);
        view = SceneObject.Instantiate(Level.Root);
        view.Name = "EditedLevel";
        shownVersion = Level.Version;
        if (Selected is not null && LevelEdits.Find(Level.Root, Selected) is null) Select(null);
        Changed();
    }

    private void SetGameUiShown(bool shown)
    {
        if (Data.game?.ui is not { } ui) return;
        ui.levelUiRoot.SceneObject.SetActive(shown);
        if (!shown) ui.header.SetActive(false);
    }

    private void Changed() => StateVersion++;

    /// <summary>Says <paramref name="message"/> on screen; an error stays until the next message.</summary>
    public void Say(string message, bool isError = false)
    {
        Message = message;
        MessageIsError = isError;
        if (isError) Log.Error("[LevelEditor] " + message);
        Changed();
    }

    /// <summary>Set when the editor was opened in a running game (from the level map): it can close and give the game back.</summary>
    public Action? Closed { get; set; }

    /// <summary>Called after every save among the player's own levels.</summary>
    public Action? Saved { get; set; }

    /// <summary>Closes the editor and goes on with the game's own level from its start.</summary>
    public void Close()
    {
        closed = true;
        if (view is not null) SceneObject.Destroy(view);
        view = null;
        PlayedTemplate.Current.template = null;
        SetGameUiShown(true);
        if (Data.level is { IsDestroyed: false } level)
        {
            level.SceneObject.SetActive(true);
            if (level.loop) level.retryLevel = true;
        }
        if (editCamera.IsSet) editCamera.Restore(Data.game?.mainCamera);
        engine.Loop.IsPaused = false;
        Input?.Close();
        Dispose();
        Closed?.Invoke();
    }

    public void Dispose()
    {
        engine.Loop.PhaseStarting -= onPhase;
        Verify?.Dispose();
    }

    /// <summary>The main camera's placement, kept over a test-play so editing goes on from the same view.</summary>
    private readonly record struct CameraPose(bool IsSet, Vector3 Position, Quaternion Rotation, float FieldOfView)
    {
        public static CameraPose Of(Camera? camera)
            => camera is null ? default : new(true, camera.Transform.Position, camera.Transform.Rotation, camera.fieldOfView);

        public void Restore(Camera? camera)
        {
            if (camera is null) return;
            camera.Transform.Position = Position;
            camera.Transform.Rotation = Rotation;
            camera.fieldOfView = FieldOfView;
        }
    }
}
