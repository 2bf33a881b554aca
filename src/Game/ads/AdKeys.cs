using System.Diagnostics.CodeAnalysis;
using Ragdrag.Platform.Content;

namespace Orvane;

/// <summary>
/// Base of the key providers: the ad mediation SDK key, the ad unit identifiers and the attribution
/// token of one app build. Every value here is none; <see cref="Instantiate"/> finds the build's provider
/// among the subclasses the build lists ahead (<see cref="ListSubclassesAttribute"/>).
/// </summary>
[ListSubclasses]
public class AdKeys
{
    /// <summary>The ad mediation SDK's key for this app.</summary>
    public virtual string? VantraSdkKey => null;

    /// <summary>Ad unit identifier of full-screen interstitial ads.</summary>
    public virtual string? VantraInterstitialAdUnitId => null;

    /// <summary>Ad unit identifier of rewarded ads.</summary>
    public virtual string? VantraRewardedAdUnitId => null;

    /// <summary>Ad unit identifier of the banner.</summary>
    public virtual string? VantraBannerAdUnitId => null;

    /// <summary>API key of a second install-attribution service; nothing at start-up reads it.</summary>
    public virtual string? BrennApiKey => null;

    /// <summary>The install-attribution SDK's app token.</summary>
    public virtual string? TalloAppToken => null;

    /// <summary>
    /// A new instance of the build's key provider, or a base <see cref="AdKeys"/> (with an error line)
    /// when the build has none. The candidates are the subclasses declared in this module, in declaration
    /// order (listed at build time), or the <see cref="AdKeysRegistration"/> of the current engine when one
    /// is registered.
    /// </summary>
    public static AdKeys Instantiate() => InstantiateDerivative<AdKeys>();

    private static TBase InstantiateDerivative<TBase>() where TBase : class, new()
        => Engine.Current.GetService<AdKeysRegistration>() is { } registration
            ? InstantiateDerivative<TBase>(registration.ProviderTypes)
            : Choose<TBase>(SubclassLists.Of(typeof(TBase), typeof(TBase).Assembly));

    /// <summary>
    /// The first of <paramref name="types"/> that derives from <typeparamref name="TBase"/> and is not
    /// <see cref="AdKeysManual"/>, created with its parameterless constructor; else <typeparamref name="TBase"/>
    /// itself after the error line. Abstract types and types without that constructor cannot be created
    /// and are passed over.
    /// </summary>
    internal static TBase InstantiateDerivative<TBase>(IReadOnlyList<Type> types) where TBase : class, new()
    {
        var entries = new SubclassEntry[types.Count];
        for (int i = 0; i < entries.Length; i++) entries[i] = new SubclassEntry(types[i], ConstructorOf(types[i]));
        return Choose<TBase>(entries);
    }

    private static TBase Choose<TBase>(IReadOnlyList<SubclassEntry> candidates) where TBase : class, new()
    {
        var baseType = typeof(TBase);
        foreach (var c in candidates)
        {
            if (c.Type == baseType || c.Type == typeof(AdKeysManual) || !baseType.IsAssignableFrom(c.Type) || c.Create is null) continue;
            return (TBase)c.Create();
        }
        Log.Error(baseType.Name + " の派生クラスが見当たりません。");
        return new TBase();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A registered provider class whose constructor was trimmed away has none here and is passed over, as one without it is.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "As above: a trimmed constructor reads as none.")]
    private static Func<object>? ConstructorOf(Type type)
        => type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null
            ? null
            : () => Activator.CreateInstance(type)!;
}
