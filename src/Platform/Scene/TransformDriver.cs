using System.Numerics;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// Something outside the scene graph that places a transform (a physics body): it hears of game
/// writes to the transform or its ancestors, and it may leave a world pose that the transform takes
/// only when it is next read or written (<see cref="Transform.SetPendingPose"/>).
/// </summary>
internal abstract class TransformDriver
{
    /// <summary>The next driver of the same transform (two static colliders on one object are two bodies).</summary>
    internal TransformDriver? NextOnTransform;

    /// <summary>The world pose left for the transform; asked once, on the main thread or the worker that owns the body's family.</summary>
    internal abstract void GetPendingPose(out Vector3 position, out Quaternion rotation);

    /// <summary>Game code wrote the driven transform (<paramref name="itself"/>) or one of its ancestors. Main thread.</summary>
    internal abstract void OnWritten(bool itself);
}
