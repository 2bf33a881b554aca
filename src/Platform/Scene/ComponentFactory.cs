using System.Collections.Concurrent;
using System.Reflection;

namespace Ragdrag.Platform.Scene;

/// <summary>Creates components by type through their parameterless constructors (cached).</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, ConstructorInfo> constructors = new();

    public static Component Create(Type type)
    {
        var ctor = constructors.GetOrAdd(type, static t =>
            t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"Component type {t.FullName} needs a parameterless constructor."));
        return (Component)ctor.Invoke(null);
    }
}
