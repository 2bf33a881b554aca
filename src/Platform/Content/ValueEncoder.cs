/*
 * Walks an object's stored fields by reflection and turns them, or a single value, into JSON.
 * WriteFields handles the properties of one object and WriteValue picks the JSON form of one value
 * from its declared type's ValueKind; the two call each other for nested data objects, passing
 * down a depth count and a path for error messages. When defaults are omitted, WriteFields first
 * encodes each value to bytes through Encode and compares them with a default instance's. Scene
 * references are named by the IReferenceNamer, assets by their loader's path. Whatever cannot be
 * stored ends in a ContentException built by Fail.
 */
using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Writes stored fields (see <see cref="SerializedFields"/>) as compact JSON. Templates omit fields
/// equal to the type's constructor default; save records write every field.
/// </summary>
internal sealed class ValueEncoder(string source, IReferenceNamer? references, bool omitDefaults)
{
    /// <summary>
    /// Depth 64 is still written and 65 throws. Without the limit, a data object that contains
    /// itself would recurse until the stack overflows, which no caller can catch.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>Strings keep non-ASCII text (Japanese labels) as it is; only what JSON requires is escaped.</summary>
    public static readonly JsonWriterOptions CompactOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the stored fields of <paramref name="obj"/> as properties of the JSON object that is open in <paramref name="writer"/>.</summary>
    public void WriteFields(Utf8JsonWriter writer, object obj, string where, int depth = 0)
    {
        var type = obj.GetType();
        // A fresh instance is constructed on each call, nested data objects included, so the
        // constructors of stored types run during encoding. Null here means every field is
        // written.
        object? defaults = omitDefaults ? CreateDefault(type, where) : null;
        foreach (var field in SerializedFields.Of(type))
        {
            var key = SerializedFields.KeyOf(field);
            var fieldWhere = Join(where, key);
            var value = field.GetValue(obj);
            if (defaults is null)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, field.FieldType, value, fieldWhere, depth);
                continue;
            }
            // Comparing encoded bytes instead of calling Equals judges lists and data objects by
            // content: two separate List<int> instances holding 1 and 2 both give [1,2], and the
            // field is left out. The key is written only after the comparison, because a property
            // name cannot be taken back.
            var encoded = Encode(field.FieldType, value, fieldWhere, depth);
            if (encoded.AsSpan().SequenceEqual(Encode(field.FieldType, field.GetValue(defaults), fieldWhere, depth))) continue;
            writer.WritePropertyName(key);
            // Validation can be skipped because Encode's own writer has just produced these bytes
            // as one whole JSON value.
            writer.WriteRawValue(encoded, skipInputValidation: true);
        }
    }

    /// <summary>The compact JSON of one value.</summary>
    public byte[] Encode(Type type, object? value, string where, int depth = 0)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        // Disposing the writer flushes it into the buffer, so this must happen before WrittenSpan
        // is read.
        using (var writer = new Utf8JsonWriter(buffer, CompactOptions)) WriteValue(writer, type, value, where, depth);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes exactly one JSON value, so the writer must be inside an array or just past a property
    /// name. A throw can leave the output half written.
    /// </summary>
    public void WriteValue(Utf8JsonWriter writer, Type type, object? value, string where, int depth)
    {
        if (depth > MaxDepth) throw Fail(where, "values nest too deeply (does a data object contain itself?)");
        var kind = ValueKinds.Of(type);
        // Null is settled before the kind is looked at, so a null delegate field is stored as
        // null, while a non-null one reaches the default case and throws.
        if (value is null)
        {
            if (type.IsValueType && kind != ValueKind.Nullable) throw Fail(where, "a value type cannot be null");
            writer.WriteNullValue();
            return;
        }
        switch (kind)
        {
            case ValueKind.Bool: writer.WriteBooleanValue((bool)value); break;
            case ValueKind.Integer: WriteInteger(writer, value); break;
            case ValueKind.Single: WriteFloat(writer, (float)value); break;
            case ValueKind.Double: WriteDouble(writer, (double)value); break;
            case ValueKind.String: writer.WriteStringValue((string)value); break;
            // Stored by name; a value without a name comes out as its digits, still in a string.
            case ValueKind.Enum: writer.WriteStringValue(value.ToString()); break;
            case ValueKind.Vector2:
            {
                var v = (Vector2)value;
                WriteFloats(writer, [v.X, v.Y]);
                break;
            }
            case ValueKind.Vector3:
            {
                var v = (Vector3)value;
                WriteFloats(writer, [v.X, v.Y, v.Z]);
                break;
            }
            case ValueKind.Vector4:
            {
                var v = (Vector4)value;
                WriteFloats(writer, [v.X, v.Y, v.Z, v.W]);
                break;
            }
            case ValueKind.Quaternion:
            {
                var q = (Quaternion)value;
                WriteFloats(writer, [q.X, q.Y, q.Z, q.W]);
                break;
            }
            case ValueKind.Color:
            {
                var c = (Color)value;
                WriteFloats(writer, [c.R, c.G, c.B, c.A]);
                break;
            }
            // A boxed nullable is already a box of its inner type, so the value passes on
            // unchanged, and depth stays the same because no JSON nesting is added.
            case ValueKind.Nullable: WriteValue(writer, ValueKinds.Inner(type, kind), value, where, depth); break;
            case ValueKind.Array or ValueKind.List:
            {
                var element = ValueKinds.Inner(type, kind);
                var list = (IList)value;
                writer.WriteStartArray();
                // The index goes into the path, as in "items[2]", and nested lists count towards
                // the depth limit too.
                for (int i = 0; i < list.Count; i++) WriteValue(writer, element, list[i], $"{where}[{i}]", depth + 1);
                writer.WriteEndArray();
                break;
            }
            case ValueKind.SceneObjectReference or ValueKind.ComponentReference:
                WriteReference(writer, value, where);
                break;
            case ValueKind.DataObject:
                // The JSON carries no type name, and WriteFields goes by the runtime type, so a
                // derived object's extra fields would be written with nothing to tell which class
                // they belong to.
                if (value.GetType() != type) throw Fail(where, $"holds a {value.GetType().Name} where a {type.Name} is declared; derived data objects cannot be stored");
                writer.WriteStartObject();
                WriteFields(writer, value, where, depth + 1);
                writer.WriteEndObject();
                break;
            case ValueKind.Asset:
            {
                var loader = ContentAssets.Find(type) ?? throw Fail(where, ContentAssets.NoLoaderMessage(type));
                var path = loader.PathOf(value)
                    ?? throw Fail(where, $"this {type.Name} was not loaded from a resource path (made at run time?), so it cannot be stored");
                writer.WriteStringValue(path);
                break;
            }
            default:
                throw Fail(where, $"{type.Name} values cannot be stored; mark the field [NonSerialized] or make it non-public");
        }
    }

    private void WriteReference(Utf8JsonWriter writer, object target, string where)
    {
        // Tested before the namer is needed, so a destroyed target becomes null even where
        // references are not allowed.
        bool destroyed = target is SceneObject o ? o.IsDestroyed : ((Component)target).IsDestroyed;
        if (destroyed)
        {
            writer.WriteNullValue();
            return;
        }
        if (references is null) throw Fail(where, "references to scene objects or components cannot be stored here");
        var name = references.Name(target, where);
        writer.WriteStartObject();
        writer.WriteString("ref", name.Path);
        if (name.Component is not null) writer.WriteString("component", name.Component);
        // Index 0 is left out, so a missing "index" means 0.
        if (name.Index > 0) writer.WriteNumber("index", name.Index);
        writer.WriteEndObject();
    }

    private static void WriteInteger(Utf8JsonWriter writer, object value)
    {
        // A ulong above long.MaxValue would overflow ToInt64; the other integer types all fit in a
        // long.
        if (value is ulong u) writer.WriteNumberValue(u);
        else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shortest text that reads back as the same float; non-finite values as the strings "NaN", "Infinity", "-Infinity".</summary>
    public static void WriteFloat(Utf8JsonWriter writer, float f)
    {
        if (float.IsFinite(f)) writer.WriteNumberValue(f);
        else writer.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Kept apart from WriteFloat because a float widened to double prints its rounding error: 0.1f
    /// would become 0.10000000149011612.
    /// </summary>
    private static void WriteDouble(Utf8JsonWriter writer, double d)
    {
        if (double.IsFinite(d)) writer.WriteNumberValue(d);
        else writer.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Non-finite parts turn into strings inside the array, so (1, NaN) gives [1,"NaN"].
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var f in values) WriteFloat(writer, f);
        writer.WriteEndArray();
    }

    private object CreateDefault(Type type, string where)
    {
        try
        {
            return typeof(Component).IsAssignableFrom(type) ? ComponentFactory.Create(type) : Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MemberAccessException or InvalidOperationException)
        {
            // Reached for abstract types and missing constructors; an exception thrown inside a
            // constructor that Activator runs arrives as TargetInvocationException and passes
            // through uncaught.
            throw Fail(where, $"{type.Name} needs to be concrete with a parameterless constructor to be stored");
        }
    }

    public static string Join(string where, string name)
    {
        // A key of a broken file may be of any length; its path in a message stays short.
        if (name.Length > Excerpt.DefaultLength) name = Excerpt.Of(name);
        return where.Length == 0 ? name : where + "." + name;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fail(...)". An
    /// empty path is dropped from the message.
    /// </summary>
    private ContentException Fail(string where, string message) => new(where.Length == 0 ? $"{source}: {message}" : $"{source}: {where}: {message}");
}
