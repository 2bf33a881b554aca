namespace Ragdrag.Platform.Physics;

/// <summary>The physics world of a scene, as the frame loop drives it in each fixed step.</summary>
public interface IPhysicsWorld
{
    /// <summary>Syncs moved transforms into bodies, steps the world by <paramref name="deltaSeconds"/> and writes poses back.</summary>
    void Step(float deltaSeconds);

    /// <summary>Raises the trigger, collision and joint-break hooks of the step that just ran.</summary>
    void DispatchEvents();
}
