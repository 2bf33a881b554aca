using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// The fields that make up a type's stored state: public instance fields that are not
/// [NonSerialized] or read-only, plus non-public ones marked <see cref="SerializedAttribute"/>,
/// base classes first, each class in declaration order. Templates, copies and save records all use
/// this one list (cached per type). Each is stored under <see cref="KeyOf"/>.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();
    private static readonly ConcurrentDictionary<FieldInfo, string> keys = new();

    /// <summary>The stored fields of <paramref name="type"/>, in the order described above; the array is shared, so do not change it.</summary>
    public static FieldInfo[] Of(Type type) => cache.GetOrAdd(type, Compute);

    /// <summary>The name <paramref name="field"/> is stored, read, edited and shown under: its <see cref="SerializedAttribute.Key"/>, else its own name.</summary>
    public static string KeyOf(FieldInfo field)
        => keys.GetOrAdd(field, static f => f.GetCustomAttribute<SerializedAttribute>()?.Key ?? f.Name);

    private static FieldInfo[] Compute(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order for the C# compiler. An ahead-of-time compiled build has
            // no metadata tokens; its reflection lists fields in that order already.
            if (fields.Length > 1 && fields[0].HasMetadataToken())
                Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
                if (IsSerialized(f)) result.Add(f);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in result)
            if (!seen.Add(KeyOf(f)))
                throw new InvalidOperationException($"{type.Name} stores two fields under the key '{KeyOf(f)}'; give the backing field of a setting the key of its property only.");
        return result.ToArray();
    }

    private static bool IsSerialized(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.IsDefined(typeof(CompilerGeneratedAttribute))) return false;
        return f.IsPublic || f.IsDefined(typeof(SerializedAttribute));
    }

    /// <summary>True for plain data classes whose instances are stored and copied by value ([Serializable] classes that are not components).</summary>
    public static bool IsDataClass(Type type)
        => type.IsClass && !typeof(Component).IsAssignableFrom(type) && type != typeof(string) && type.IsDefined(typeof(SerializableAttribute), false)
           && !type.IsArray && !typeof(Delegate).IsAssignableFrom(type);
}
