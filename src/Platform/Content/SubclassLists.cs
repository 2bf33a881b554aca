using System.Reflection;

namespace Ragdrag.Platform.Content;

/// <summary>One subclass of a <see cref="ListSubclassesAttribute"/> base: the class and its parameterless constructor (null when it has none or is abstract).</summary>
public readonly struct SubclassEntry(Type type, Func<object>? create)
{
    public Type Type { get; } = type;
    public Func<object>? Create { get; } = create;
}

/// <summary>The subclasses of each <see cref="ListSubclassesAttribute"/> base, per assembly, written at build time.</summary>
public static class SubclassLists
{
    private static readonly object gate = new();
    private static readonly Dictionary<(Type, Assembly), SubclassEntry[]> lists = new();

    /// <summary>Called by the generated table of <paramref name="assembly"/>.</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public static void Register(Type baseType, Assembly assembly, SubclassEntry[] subclasses)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(subclasses);
        lock (gate) lists[(baseType, assembly)] = subclasses;
    }

    /// <summary>
    /// The subclasses of <paramref name="baseType"/> declared in <paramref name="assembly"/>, in declaration
    /// order (empty when there are none). The assembly's table registers when the assembly is first used,
    /// so this also runs it for an assembly that nothing has touched yet.
    /// </summary>
    public static IReadOnlyList<SubclassEntry> Of(Type baseType, Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        ArgumentNullException.ThrowIfNull(assembly);
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        lock (gate) return lists.TryGetValue((baseType, assembly), out var list) ? list : [];
    }
}
