namespace Ragdrag.Game.Tests.Support;

/// <summary>A behaviour whose frame hook runs a test's callback, so test code runs inside the real frame loop.</summary>
public sealed class FrameCallback : Behaviour
{
    public Action? onFrame;

    protected override void OnFrame() => onFrame?.Invoke();

    /// <summary>Adds a callback object to the host's scene; its hook runs from the next frame on.</summary>
    public static FrameCallback Add(HeadlessHost host, Action onFrame)
    {
        var callback = host.Engine.Scene.CreateObject("FrameCallback").AddComponent<FrameCallback>();
        callback.onFrame = onFrame;
        return callback;
    }
}
