using Ragdrag.Platform;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Raylib;

namespace Ragdrag.App;

/// <summary>
/// The level designer's tools of a development build: frame timings (F3), pause (P) and single
/// steps (N). They read their keys as each frame's render phase begins (paused frames render too) and
/// take effect from the next frame. Nothing of theirs runs in a player's build, and while every
/// tool is off they cost a few key reads per frame.
/// </summary>
internal sealed class DevTools : IDisposable
{
    public const Key TimingsKey = Key.F3, PauseKey = Key.P, StepKey = Key.N;

    private readonly Engine engine;
    private readonly Action<FramePhase> onPhase;
    private FrameTimingsOverlay? timingsOverlay;
    private OverlayFont? font;

    public DevTools(Engine engine)
    {
        this.engine = engine;
        onPhase = OnPhase;
        engine.Loop.PhaseStarting += onPhase;
    }

    /// <summary>The timings the frame loop fills while <see cref="ShowsTimings"/>.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>What the tools have to say on screen (reload errors, saved files).</summary>
    public ToolStatus Status { get; } = new();

    public bool ShowsTimings => engine.Loop.Timings is not null;

    /// <summary>Draws the tools in the window from now on.</summary>
    public void AddOverlays(RaylibRenderer renderer, string contentRoot)
    {
        font = new OverlayFont(Path.Combine(contentRoot, "Fonts", "DejaVuSans.ttf"));
        timingsOverlay = new FrameTimingsOverlay(Timings, font) { IsVisible = ShowsTimings };
        renderer.Overlays.Add(timingsOverlay);
        renderer.Overlays.Add(new ToolStatusOverlay(Status, font, () => engine.Loop.IsPaused));
    }

    private void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Render) HandleKeys(engine.Input);
    }

    private void HandleKeys(InputState keys)
    {
        var loop = engine.Loop;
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
        font?.Dispose();
    }
}
