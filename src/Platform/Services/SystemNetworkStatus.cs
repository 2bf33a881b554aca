using System.Net.NetworkInformation;

namespace Ragdrag.Platform.Services;

/// <summary>
/// Reachability from the operating system: any network interface that is up counts as a local
/// network (a desktop cannot tell a carrier link apart). Asks the system at each read.
/// </summary>
public sealed class SystemNetworkStatus : INetworkStatus
{
    /// <summary>It holds no state, so one instance serves every engine.</summary>
    public static SystemNetworkStatus Instance { get; } = new();

    private SystemNetworkStatus() { }

    /// <inheritdoc/>
    public NetworkReachability Reachability
        => NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
}
