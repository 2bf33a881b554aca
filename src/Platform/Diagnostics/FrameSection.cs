namespace Ragdrag.Platform.Diagnostics;

/// <summary>
/// The measured parts of one frame, in the order they run. The fixed steps are split into their
/// three parts, each summed over the frame's steps; <see cref="Present"/> is what the host does after
/// the frame loop returns until the next frame starts (the window's buffer swap and its pacing wait).
/// </summary>
public enum FrameSection
{
    Input,
    PointerEvents,
    /// <summary>Physics-step hooks of every fixed step of the frame.</summary>
    StepHooks,
    /// <summary>The physics world's steps.</summary>
    WorldStep,
    /// <summary>Trigger, collision and joint-break hooks of every fixed step.</summary>
    PhysicsHooks,
    Start,
    Frame,
    LateFrame,
    Destroy,
    Render,
    Present,
}
