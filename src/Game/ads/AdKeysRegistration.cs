namespace Orvane;

/// <summary>
/// The key provider classes to choose from in place of the build's own list, for a test or a tool.
/// Registered on the engine (<see cref="Engine.SetService{T}"/>), it replaces the subclasses of
/// <see cref="AdKeys"/> that <see cref="AdKeys.Instantiate"/> otherwise chooses from; the same choice
/// rules apply, in list order.
/// </summary>
public sealed class AdKeysRegistration(params Type[] providerTypes)
{
    public IReadOnlyList<Type> ProviderTypes { get; } = providerTypes ?? throw new ArgumentNullException(nameof(providerTypes));
}
