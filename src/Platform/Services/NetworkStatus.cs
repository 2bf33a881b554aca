namespace Ragdrag.Platform.Services;

/// <summary>Finds the network status of the current engine.</summary>
public static class NetworkStatus
{
    /// <summary>The <see cref="INetworkStatus"/> registered on the current engine, else the operating system's.</summary>
    public static INetworkStatus Current => Engine.Current.GetService<INetworkStatus>() ?? SystemNetworkStatus.Instance;
}
