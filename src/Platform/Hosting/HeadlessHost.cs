using Ragdrag.Platform.Input;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Hosting;

/// <summary>
/// Runs the real frame loop with no window: every frame lasts exactly <see cref="FrameDeltaSeconds"/>
/// and frames run as fast as the CPU allows, so a run gives the same result every time.
/// Input comes from <see cref="Input"/>; an optional renderer can draw off-screen.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Starts a new engine (current on this thread until <see cref="Dispose"/>).</summary>
    public HeadlessHost(EngineOptions? options = null)
    {
        Engine = new Engine(options);
        combined = new CombinedInput(Input);
    }

    /// <summary>The engine the host runs.</summary>
    public Engine Engine { get; }

    /// <summary>Length of every frame; 1/60 s by default.</summary>
    public float FrameDeltaSeconds { get; set; } = 1f / 60f;

    /// <summary>Scripted pointer and keys, applied at the start of the next frame.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Another input source that also polls each frame (an input replay), after <see cref="Input"/>.</summary>
    public IInputSource? ExtraInput { get; set; }

    /// <summary>Draws each frame in the render phase when set; null draws nothing.</summary>
    public IRenderer? Renderer { get; set; }

    private readonly CombinedInput combined;

    /// <summary>Runs one frame of <see cref="FrameDeltaSeconds"/> with the scripted (and extra) input.</summary>
    public void RunFrame() => Engine.Loop.RunFrame(FrameDeltaSeconds, ExtraInput is null ? Input : Combined(), Renderer);

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDeltaSeconds - 1e-4f);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Disposes the engine, which restores the engine that was current before.</summary>
    public void Dispose() => Engine.Dispose();

    private CombinedInput Combined()
    {
        combined.Second = ExtraInput;
        return combined;
    }

    private sealed class CombinedInput(IInputSource first) : IInputSource
    {
        public IInputSource? Second { get; set; }

        public void Poll(InputState state)
        {
            first.Poll(state);
            Second?.Poll(state);
        }
    }
}
