namespace Ragdrag.Platform.Services;

/// <summary>How the device can reach the internet.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable,
    /// <summary>Through the mobile carrier's data network.</summary>
    ViaCarrierDataNetwork,
    /// <summary>Through Wi-Fi or a cable.</summary>
    ViaLocalAreaNetwork,
}
