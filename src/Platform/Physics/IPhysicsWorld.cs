namespace Ragdrag.Platform.Physics;

/// <summary>The physics world of a scene, as the frame loop drives it in each fixed step.</summary>
public interface IPhysicsWorld
{
    /// <summary>Syncs moved transforms into bodies, steps the world by <paramref name="deltaSeconds"/> and writes poses back.</summary>
    void Step(float deltaSeconds);

    /// <summary>Raises the trigger, collision and joint-break hooks of the step that just ran.</summary>
    void DispatchEvents();

    /// <summary>
    /// After the frame's fixed steps: lets moving bodies be drawn <paramref name="stepFraction"/>
    /// (0..1, the accumulator's remainder over the step) of the way from their pose before the last
    /// step to the pose it wrote. Changes nothing the game reads.
    /// </summary>
    void PrepareDrawnPoses(float stepFraction);
}
