namespace Ragdrag.Platform.Services;

/// <summary>The device's network reachability. Register a fake with <see cref="Engine.SetService{T}"/> in tests.</summary>
public interface INetworkStatus
{
    /// <summary>The reachability now; read it each time it matters.</summary>
    NetworkReachability Reachability { get; }
}
