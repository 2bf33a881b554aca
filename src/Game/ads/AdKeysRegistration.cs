namespace Orvane;

/// <summary>
/// The key provider classes to choose from, for a build whose types cannot be scanned (trimmed or
/// ahead-of-time compiled) or a test. Registered on the engine (<see cref="Engine.SetService{T}"/>),
/// it replaces the scan of <see cref="AdKeys.Instantiate"/>; the same choice rules apply, in list order.
/// </summary>
public sealed class AdKeysRegistration(params Type[] providerTypes)
{
    public IReadOnlyList<Type> ProviderTypes { get; } = providerTypes ?? throw new ArgumentNullException(nameof(providerTypes));
}
