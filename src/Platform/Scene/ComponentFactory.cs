using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// Creates components by type: through the constructor call of the type's build-time content table, or
/// for a class without one (a private nested test class) its parameterless constructor by reflection.
/// </summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<Component>> factories = new();

    public static Component Create([DynamicallyAccessedMembers(ComponentRegistration.KeptMembers)] Type type)
        => (factories.TryGetValue(type, out var create) ? create : factories.GetOrAdd(type, FactoryFor(type)))();

    private static Func<Component> FactoryFor([DynamicallyAccessedMembers(ComponentRegistration.KeptMembers)] Type type)
    {
        if (ContentTypes.FactoryOf(type) is { } generated) return generated;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"Component type {type.FullName} needs a parameterless constructor.");
        return () => (Component)ctor.Invoke(null);
    }
}
