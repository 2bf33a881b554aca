namespace Ragdrag.DevTools;

/// <summary>
/// The level designer's tools of a development build: live reload of content/, the physics
/// overlay (F1), the inspector (F2), frame timings (F3), pause (P) and
/// single steps (N). Their keys are read as each frame's render phase begins (paused frames render
/// too), so that frame's overlays already follow them; pause and step take effect from the next
/// frame. Reloads apply as the destruction phase begins, so the next frame starts on the new
/// templates. A player's build attaches none of this; attached with every tool off, it costs a few
/// key reads per frame.
/// </summary>
internal sealed class DesignerTools : IDisposable
{
    public const Key PhysicsKey = Key.F1, InspectorKey = Key.F2, TimingsKey = Key.F3, FieldsKey = Key.F4, PauseKey = Key.P, StepKey = Key.N;

    private readonly Engine engine;
    private readonly Action<FramePhase> onPhase;
    private FrameTimingsOverlay? timingsOverlay;
    private PhysicsOverlayRenderer? physicsRenderer;
    private InspectorOverlay? inspectorOverlay;
    private OverlayFont? font;

    public DesignerTools(Engine engine)
    {
        this.engine = engine;
        Reload = new LiveReload(engine, Status, ResourceStore.Current.ContentRoot);
        onPhase = OnPhase;
        engine.Loop.PhaseStarting += onPhase;
    }

    public LiveReload Reload { get; }

    /// <summary>The inspector's model, refreshed every frame while <see cref="ShowsInspector"/>: the level being played, or the scene.</summary>
    public Inspector Inspector { get; } = new() { RootProvider = static () => Data.level?.SceneObject };

    public bool ShowsInspector { get; private set; }

    /// <summary>The timings the frame loop fills while <see cref="ShowsTimings"/>.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>What the tools have to say on screen (reload errors, saved files).</summary>
    public ToolStatus Status { get; } = new();

    public bool ShowsTimings => engine.Loop.Timings is not null;

    /// <summary>The lines and dots of the physics overlay, built while <see cref="ShowsPhysics"/> in a window.</summary>
    public PhysicsOverlay Physics { get; } = new() { Markers = new RagdollGroundMarkers() };

    public bool ShowsPhysics { get; private set; }

    /// <summary>The loop is paused by P, not by one of the game's menus (which says so itself).</summary>
    public bool ShowsPaused => engine.Loop.IsPaused && GameFrame.Current is not { IsOpen: true };

    /// <summary>Draws the tools in the window from now on.</summary>
    public void AddOverlays(RaylibRenderer renderer)
    {
        font = new OverlayFont(Path.Combine(ResourceStore.Current.ContentRoot, "Fonts", "DejaVuSans.ttf"));
        physicsRenderer = new PhysicsOverlayRenderer(Physics, font, ("ground", RagdollGroundMarkers.GroundColor)) { IsVisible = ShowsPhysics };
        renderer.Overlays.Add(physicsRenderer);
        inspectorOverlay = new InspectorOverlay(Inspector, font) { IsVisible = ShowsInspector };
        renderer.Overlays.Add(inspectorOverlay);
        timingsOverlay = new FrameTimingsOverlay(Timings, font) { IsVisible = ShowsTimings };
        renderer.Overlays.Add(timingsOverlay);
        renderer.Overlays.Add(new ToolStatusOverlay(Status, font, () => ShowsPaused));
    }

    private void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Render) HandleKeys(engine.Input);
        else if (phase == FramePhase.Destroy) Reload.Poll();
    }

    private void HandleKeys(InputState keys)
    {
        var loop = engine.Loop;
        if (keys.GetKeyDown(PhysicsKey))
        {
            ShowsPhysics = !ShowsPhysics;
            if (physicsRenderer is not null) physicsRenderer.IsVisible = ShowsPhysics;
        }
        if (keys.GetKeyDown(TimingsKey))
        {
            Timings.Clear();
            loop.Timings = loop.Timings is null ? Timings : null;
            if (timingsOverlay is not null) timingsOverlay.IsVisible = ShowsTimings;
        }
        if (keys.GetKeyDown(PauseKey)) loop.IsPaused = !loop.IsPaused;
        else if (keys.GetKeyDown(StepKey)) loop.StepOnce();
        if (keys.GetKeyDown(InspectorKey))
        {
            ShowsInspector = !ShowsInspector;
            if (inspectorOverlay is not null) inspectorOverlay.IsVisible = ShowsInspector;
        }
        if (ShowsInspector) Inspect(keys);
    }

    private void Inspect(InputState keys)
    {
        var inspector = Inspector;
        inspector.Refresh(engine.Scene);
        bool shift = keys.GetKey(Key.LeftShift) || keys.GetKey(Key.RightShift);
        if (keys.GetKeyDown(Key.Tab)) inspector.SelectRow(shift ? -1 : 1);
        if (keys.GetKeyDown(Key.Backspace)) inspector.SelectParent();
        if (keys.GetKeyDown(Key.Enter) && !keys.GetKey(Key.LeftAlt) && !keys.GetKey(Key.RightAlt)) inspector.ToggleFold();
        if (keys.GetKeyDown(FieldsKey)) inspector.FieldPage++;
        // A press picks the object under the pointer; levels are edited in the editor (--edit).
        if (keys.WasPointerPressed && engine.Scene.Rendering.MainCamera is { } camera) inspector.PickAt(engine.Scene, camera, keys.PointerPosition);
        inspector.Refresh(engine.Scene);
    }

    public void Dispose()
    {
        engine.Loop.PhaseStarting -= onPhase;
        engine.Loop.Timings = null;
        Reload.Dispose();
        font?.Dispose();
    }
}
