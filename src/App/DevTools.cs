using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Raylib;

namespace Ragdrag.App;

/// <summary>
/// The level designer's tools of a development build: live reload of content/, the physics
/// overlay (F1), frame timings (F3), pause (P) and single steps (N). They read their keys as each
/// frame's render phase begins (paused frames render too) and take effect from the next frame;
/// reloads apply as the frame's destruction phase begins. Nothing of theirs runs in a player's build, and while every
/// tool is off they cost a few key reads per frame.
/// </summary>
internal sealed class DevTools : IDisposable
{
    public const Key PhysicsKey = Key.F1, TimingsKey = Key.F3, PauseKey = Key.P, StepKey = Key.N;

    private readonly Engine engine;
    private readonly Action<FramePhase> onPhase;
    private FrameTimingsOverlay? timingsOverlay;
    private PhysicsOverlayRenderer? physicsRenderer;
    private OverlayFont? font;

    public DevTools(Engine engine)
    {
        this.engine = engine;
        Reload = new LiveReload(engine, Status, ResourceStore.Current.ContentRoot);
        onPhase = OnPhase;
        engine.Loop.PhaseStarting += onPhase;
    }

    public LiveReload Reload { get; }

    /// <summary>The timings the frame loop fills while <see cref="ShowsTimings"/>.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>What the tools have to say on screen (reload errors, saved files).</summary>
    public ToolStatus Status { get; } = new();

    public bool ShowsTimings => engine.Loop.Timings is not null;

    /// <summary>The lines and dots of the physics overlay, built while <see cref="ShowsPhysics"/> in a window.</summary>
    public PhysicsOverlay Physics { get; } = new() { Markers = new RagdollGroundMarkers() };

    public bool ShowsPhysics { get; private set; }

    /// <summary>Draws the tools in the window from now on.</summary>
    public void AddOverlays(RaylibRenderer renderer, string contentRoot)
    {
        font = new OverlayFont(Path.Combine(contentRoot, "Fonts", "DejaVuSans.ttf"));
        physicsRenderer = new PhysicsOverlayRenderer(Physics, font, ("ground", RagdollGroundMarkers.GroundColor)) { IsVisible = ShowsPhysics };
        renderer.Overlays.Add(physicsRenderer);
        timingsOverlay = new FrameTimingsOverlay(Timings, font) { IsVisible = ShowsTimings };
        renderer.Overlays.Add(timingsOverlay);
        renderer.Overlays.Add(new ToolStatusOverlay(Status, font, () => engine.Loop.IsPaused));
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
    }

    public void Dispose()
    {
        engine.Loop.PhaseStarting -= onPhase;
        engine.Loop.Timings = null;
        Reload.Dispose();
        font?.Dispose();
    }
}
