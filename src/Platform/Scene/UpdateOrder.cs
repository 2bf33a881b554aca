namespace Ragdrag.Platform.Scene;

/// <summary>
/// The named points of <see cref="ExecutionOrderAttribute"/>, in the order their hooks run; a behaviour
/// with none runs at <see cref="Default"/>. Keep every order the code uses here, so one file shows them all.
/// </summary>
public static class UpdateOrder
{
    /// <summary>The game flow's one entry point: before every other hook, after the frame's pointer events.</summary>
    public const int GameFlow = -1000;

    /// <summary>Before the ordinary hooks: for a behaviour that moves what they read in the same frame.</summary>
    public const int Early = -10;

    /// <summary>Every behaviour without an order.</summary>
    public const int Default = 0;

    /// <summary>The camera driver: after every ordinary hook, so it sees where they left the camera's targets.</summary>
    public const int CameraPlacement = 10000;

    /// <summary>After the camera is placed: effects added on top of its pose (the shake).</summary>
    public const int CameraEffects = CameraPlacement + 1;
}
