using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>One component class content may name: the class, its stored name and its constructor (null for abstract ones).</summary>
public readonly struct ComponentRegistration(
    [DynamicallyAccessedMembers(ComponentRegistration.KeptMembers)] Type type, string name, Func<Component>? create)
{
    /// <summary>What the reader, the writer and the cloner use of a component class by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes KeptMembers = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicConstructors
        | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    [DynamicallyAccessedMembers(KeptMembers)]
    public Type Type { get; } = type;
    public string Name { get; } = name;
    public Func<Component>? Create { get; } = create;
}

/// <summary>
/// The component classes content may name, assembly by assembly. Each assembly's table is written at
/// build time (every class deriving from <see cref="Component"/> that other code can reach) and registers
/// itself from the assembly's module initializer; nothing scans the program's types.
/// </summary>
public static class ContentTypeRegistry
{
    private static readonly object gate = new();
    private static readonly Dictionary<Assembly, ComponentRegistration[]> tables = new();
    private static int version;

    /// <summary>Called by the generated table of <paramref name="assembly"/>; a second call replaces the first.</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public static void Register(Assembly assembly, ComponentRegistration[] types)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(types);
        lock (gate)
        {
            tables[assembly] = types;
            version++;
        }
    }

    /// <summary>
    /// Called by the generated tables for each list and array type among the stored fields, which the
    /// reader and the cloner create by reflection: naming it here keeps its constructors in a trimmed or
    /// ahead-of-time compiled build. Does nothing at run time.
    /// </summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public static void KeepContainer([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type type)
        => ArgumentNullException.ThrowIfNull(type);

    /// <summary>The registered table of <paramref name="assembly"/>, or an empty one.</summary>
    public static IReadOnlyList<ComponentRegistration> TableOf(Assembly assembly)
    {
        lock (gate) return tables.TryGetValue(assembly, out var table) ? table : [];
    }

    /// <summary>Every registration so far and the version it belongs to (it grows with each registration).</summary>
    internal static (List<ComponentRegistration> All, int Version) Snapshot()
    {
        lock (gate)
        {
            var all = new List<ComponentRegistration>();
            foreach (var table in tables.Values) all.AddRange(table);
            return (all, version);
        }
    }

    /// <summary>Grows with each registration.</summary>
    internal static int Version
    {
        get { lock (gate) return version; }
    }
}
