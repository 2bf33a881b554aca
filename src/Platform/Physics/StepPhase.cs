namespace Ragdrag.Platform.Physics;

/// <summary>The parts of one <see cref="PhysicsWorld.Step"/>, in order; <see cref="PhysicsWorld.PhaseSeconds"/> sums the time of each.</summary>
public enum StepPhase
{
    /// <summary>Structure, changed colliders, transforms written by the game, and joints made, rebuilt or handed changed drives and targets.</summary>
    Prepare,
    /// <summary>Body settings, scripted moves and the forces of the step.</summary>
    Bodies,
    /// <summary>The solver's own step (with the joint measurements of each substep).</summary>
    Solver,
    /// <summary>Joint breaks and projection (on the main thread, after the pass that measured the loads).</summary>
    FinishJoints,
    /// <summary>Contacts compared with the last step.</summary>
    Contacts,
    /// <summary>The joints' loads over the step and the body poses written into the transforms.</summary>
    WriteBack,
    /// <summary>Trigger overlaps compared with the last step.</summary>
    Triggers,
}
