namespace Ragdrag.Platform.Hosting;

/// <summary>The phases of one frame, in the order <see cref="FrameLoop.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>The backend (or a script) writes the pointer and keys into the input state.</summary>
    Input,
    /// <summary>The UI event system delivers pointer events to receivers under the pointer.</summary>
    PointerEvents,
    /// <summary>Each due fixed step: physics-step hooks, the world step, then trigger, collision and joint-break hooks.</summary>
    FixedSteps,
    /// <summary>Start hooks of behaviours that became live since the last frame.</summary>
    Start,
    /// <summary>Frame hooks, by execution order (the main manager first).</summary>
    Frame,
    /// <summary>Late-frame hooks (one-frame flags are cleared here).</summary>
    LateFrame,
    /// <summary>Objects and components destroyed during the frame's logic are removed, so the frame never draws them.</summary>
    Destroy,
    /// <summary>Every camera and its passes, then UI canvases.</summary>
    Render,
}
