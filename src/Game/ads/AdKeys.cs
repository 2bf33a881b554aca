using System.Reflection;

namespace Orvane;

/// <summary>
/// Base of the key providers: the ad mediation SDK key, the ad unit identifiers and the attribution
/// token of one app build. Every value here is none; <see cref="Instantiate"/> finds the build's provider.
/// </summary>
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
    /// when the build has none. The candidates are the types of this module in declaration order, or
    /// the <see cref="AdKeysRegistration"/> of the current engine when one is registered.
    /// </summary>
    public static AdKeys Instantiate() => InstantiateDerivative<AdKeys>();

    private static TBase InstantiateDerivative<TBase>() where TBase : class, new()
        => InstantiateDerivative<TBase>(Engine.Current.GetService<AdKeysRegistration>()?.ProviderTypes
                                        ?? TypesInDeclarationOrder(typeof(TBase).Module));

    /// <summary>
    /// The first of <paramref name="types"/> that derives from <typeparamref name="TBase"/> and is not
    /// <see cref="AdKeysManual"/>, created with its parameterless constructor; else <typeparamref name="TBase"/>
    /// itself after the error line. Abstract types and types without that constructor cannot be created
    /// and are passed over.
    /// </summary>
    internal static TBase InstantiateDerivative<TBase>(IReadOnlyList<Type> types) where TBase : class, new()
    {
        var baseType = typeof(TBase);
        foreach (var t in types)
        {
            if (t == baseType || t == typeof(AdKeysManual) || !baseType.IsAssignableFrom(t)) continue;
            if (t.IsAbstract || t.ContainsGenericParameters || t.GetConstructor(Type.EmptyTypes) is null) continue;
            return (TBase)Activator.CreateInstance(t)!;
        }
        Log.Error(baseType.Name + " の派生クラスが見当たりません。");
        return new TBase();
    }

    private static Type[] TypesInDeclarationOrder(Module module)
    {
        var types = module.GetTypes();
        // Metadata order is the order the compiler met the declarations in.
        Array.Sort(types, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return types;
    }
}
