namespace Ragdrag.Platform.Diagnostics;

/// <summary>
/// The measured parts of one frame, in the order they run. The fixed steps are split into their
/// three parts, each summed over the frame's steps; <see cref="Present"/> is what the host does after
/// the frame loop returns (the window's buffer swap), and <see cref="Wait"/> the pacing wait for the
/// next frame, which the host enters itself. Every section but the wait is the frame's work.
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
    /// <summary>Placing the moving bodies between their last two steps for drawing, once after the fixed steps.</summary>
    DrawnPoses,
    Start,
    Frame,
    LateFrame,
    Destroy,
    Render,
    Present,
    /// <summary>Idle until the next frame is due (the window's frame-rate pacing); not work.</summary>
    Wait,
}
