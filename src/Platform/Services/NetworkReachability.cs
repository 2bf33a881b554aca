namespace Ragdrag.Platform.Services;

/// <summary>How the device can reach the internet.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}
