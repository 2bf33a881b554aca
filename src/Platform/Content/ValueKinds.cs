using System.Collections.Concurrent;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>Sorts field types into <see cref="ValueKind"/>s (cached per type), with the helpers the encoder and decoder share.</summary>
internal static class ValueKinds
{
    private static readonly ConcurrentDictionary<Type, ValueKind> cache = new();

    public static ValueKind Of(Type type) => cache.GetOrAdd(type, Classify);

    /// <summary>Element type of an array or List&lt;T&gt;, underlying type of a nullable.</summary>
    public static Type Inner(Type type, ValueKind kind) => kind switch
    {
        ValueKind.Array => type.GetElementType()!,
        ValueKind.List => type.GetGenericArguments()[0],
        ValueKind.Nullable => Nullable.GetUnderlyingType(type)!,
        _ => throw new ArgumentException($"{type} has no inner type", nameof(type)),
    };

    /// <summary>The inclusive range of an integer type.</summary>
    public static (decimal Min, decimal Max) IntegerRange(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        TypeCode.UInt64 => (ulong.MinValue, ulong.MaxValue),
        _ => throw new ArgumentException($"{type} is not an integer type", nameof(type)),
    };

    private static ValueKind Classify(Type type)
    {
        if (type == typeof(bool)) return ValueKind.Bool;
        if (type == typeof(float)) return ValueKind.Single;
        if (type == typeof(double)) return ValueKind.Double;
        if (type == typeof(string)) return ValueKind.String;
        if (type.IsEnum) return ValueKind.Enum;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16
                or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return ValueKind.Integer;
        }
        if (type == typeof(System.Numerics.Vector2)) return ValueKind.Vector2;
        if (type == typeof(System.Numerics.Vector3)) return ValueKind.Vector3;
        if (type == typeof(System.Numerics.Vector4)) return ValueKind.Vector4;
        if (type == typeof(System.Numerics.Quaternion)) return ValueKind.Quaternion;
        if (type == typeof(Color)) return ValueKind.Color;
        if (Nullable.GetUnderlyingType(type) is not null) return ValueKind.Nullable;
        if (type.IsArray) return type.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (type == typeof(SceneObject)) return ValueKind.SceneObjectReference;
        if (typeof(Component).IsAssignableFrom(type)) return ValueKind.ComponentReference;
        if (SerializedFields.IsDataClass(type) || IsDataStruct(type)) return ValueKind.DataObject;
        if (type.IsValueType || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object)) return ValueKind.Unsupported;
        // Any other class is an asset, stored by path when a loader is registered for it.
        return ValueKind.Asset;
    }

    // System structs such as DateTime keep their state in non-public fields; storing their public
    // ones would lose data silently, so only our own structs and other [Serializable] ones are data.
    private static bool IsDataStruct(Type type)
    {
        if (!type.IsValueType || type.IsPrimitive) return false;
        if (ContentTypes.IsRagdrag(type.Assembly.GetName().Name ?? "")) return true;
        bool isSystem = type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
        return !isSystem && type.IsDefined(typeof(SerializableAttribute), false);
    }
}
