namespace Ragdrag.Platform.Services;

/// <summary>The device's network reachability. Register a fake with <see cref="Engine.SetService{T}"/> in tests.</summary>
public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}
