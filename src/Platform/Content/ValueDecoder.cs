/*
 * Reads parsed JSON into typed values, guided by the declared type of each stored field.
 * ReadFields matches keys to fields and passes each to ReadField, which sets the rule for infinite
 * numbers and checks the range; ReadValue then converts by kind and calls itself for elements and
 * ReadFields for nested objects. The current finite rule is state of the decoder, saved and
 * restored around each field, so one decoder must not read on two threads at once. Failures found
 * here become a ContentException that names the source and the place.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Reads the JSON of <see cref="ValueEncoder"/> back into values of the declared field types. Keys
/// missing from an object keep the constructor's values. Templates reject keys that name no field;
/// save records ignore them.
/// </summary>
internal sealed class ValueDecoder(string source, IReferenceResolver? references, bool ignoreUnknownFields)
{
    /// <summary>
    /// Bounds the recursion for types that can contain themselves. Each array element and each
    /// nested object adds one level, so a list of objects costs two: the list at 0, its elements at
    /// 1, their fields at 2. Depth 64 is still read, 65 is refused.
    /// </summary>
    private const int MaxDepth = 64;
    /// <summary>
    /// Shared by all decoders and filled once per type, which is why it is a concurrent dictionary;
    /// the inner dictionaries are not changed after they are built. Keys are case-sensitive, and
    /// two fields with the same key would make ToDictionary throw.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> fieldsByName = new();

    /// <summary>The stored field of <paramref name="type"/> called <paramref name="name"/>, or null.</summary>
    public static FieldInfo? FindField(Type type, string name)
        => fieldsByName.GetOrAdd(type, static t => SerializedFields.Of(t).ToDictionary(SerializedFields.KeyOf, StringComparer.Ordinal))
            .GetValueOrDefault(name);

    /// <summary>The older keys read so far ("Type.Key"): a field's name with a capital first letter, from before fields were camelCase.</summary>
    public SortedSet<string>? OlderKeys { get; private set; }

    /// <summary>
    /// Tried after the exact name has failed. Only the first letter is lowered, so "MaxSpeed" finds
    /// maxSpeed, while "maxspeed" finds nothing. A key is recorded only when it led to a field.
    /// </summary>
    private FieldInfo? FindOlderKey(Type type, string key)
    {
        if (key.Length == 0 || !char.IsUpper(key[0])) return null;
        var field = FindField(type, string.Concat(char.ToLowerInvariant(key[0]).ToString(), key.AsSpan(1)));
        // The set is created at the first hit, so null means no older key was seen. Being a sorted
        // set, it lists a key once however many objects use it, in a stable order.
        if (field is not null) (OlderKeys ??= new(StringComparer.Ordinal)).Add(type.Name + "." + key);
        return field;
    }

    /// <summary>One information line for the older keys of this source, if it had any.</summary>
    public void ReportOlderKeys()
    {
        // Writes one line for everything gathered so far, so it belongs after the last read from
        // this source.
        if (OlderKeys is { } older)
            Log.Info($"[Content] {source}: older keys {string.Join(", ", older)} still read as their camelCase fields; `author` rewrites them");
    }

    /// <summary>Names of the stored fields, for error messages.</summary>
    public static string FieldList(Type type)
    {
        var fields = SerializedFields.Of(type);
        return fields.Length == 0 ? $"{type.Name} has no stored fields" : $"{type.Name} has: " + string.Join(", ", fields.Select(SerializedFields.KeyOf));
    }

    /// <summary>
    /// Sets the fields of <paramref name="target"/> from the properties of <paramref name="json"/>, skipping
    /// the keys in <paramref name="reservedKeys"/>. Returns the target (boxed, for structs).
    /// </summary>
    public object ReadFields(JsonElement json, object target, string where, IReadOnlyCollection<string>? reservedKeys = null, int depth = 0)
    {
        // Checked first because enumerating the properties of any other JSON kind would throw an
        // exception without the source and place.
        if (json.ValueKind != JsonValueKind.Object) throw Fail(where, $"expected an object, found {Describe(json)}");
        var type = target.GetType();
        // Fields are set in the order of the JSON. An error midway leaves the earlier ones already
        // written to the target.
        foreach (var property in UniqueProperties(json, where))
        {
            // Reserved keys are passed over before the field lookup, so they are not reported as
            // unknown, but they still count when looking for keys given twice.
            if (reservedKeys is not null && reservedKeys.Contains(property.Name)) continue;
            var field = FindField(type, property.Name) ?? FindOlderKey(type, property.Name);
            var fieldWhere = ValueEncoder.Join(where, property.Name);
            if (field is null)
            {
                if (ignoreUnknownFields) continue;
                throw Fail(fieldWhere, $"unknown field ({FieldList(type)})");
            }
            // The target is held as an object, so for a struct this changes the boxed copy; the
            // caller must use the returned object, not its own variable.
            field.SetValue(target, ReadField(property.Value, target, field, fieldWhere, depth));
        }
        // Comes after the loop so that the component is told once, with its fields all in place.
        // It is not reached when a field fails.
        if (target is Component component) component.NotifyStoredFieldsWritten();
        return target;
    }

    /// <summary>The value of one stored field, refused when it is not finite or (unless <paramref name="checkRange"/> is false) lies outside the field's <see cref="ValueRangeAttribute"/>.</summary>
    public object? ReadField(JsonElement json, object target, FieldInfo field, string where, int depth = 0, bool checkRange = true)
    {
        // The earlier rule is put back in the finally block, so a failed read does not leave its
        // rule behind for the next value.
        var outer = finite;
        // Set for the outermost field only; at greater depth the rule of the enclosing field stays
        // in force. It depends on the value the target holds now, so it has to be worked out
        // before the field is overwritten: a float that is currently positive infinity may be read
        // as "Infinity", while one holding 5 may not.
        if (depth == 0) finite = FiniteRuleFor(target, field);
        try
        {
            var value = ReadValue(json, field.FieldType, where, depth);
            // Runs after conversion and so sees the typed value. AsNumber gives null for anything
            // but a plain number, such as a vector, and that picks the plural wording.
            if (checkRange && ValueRangeAttribute.Of(field) is { } range && !range.Holds(value))
                throw Fail(where, $"expected {(AsNumber(value) is null ? "numbers" : "a number")} {range}, found {Describe(json)}");
            return value;
        }
        finally
        {
            finite = outer;
        }
    }

    /// <summary>A number field's value as a double, or null for any other value.</summary>
    public static double? AsNumber(object? value) => value switch
    {
        float f => f,
        double d => d,
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        _ => null,
    };

    /// <summary>
    /// Any is the zero value and thus the state of a new decoder: a direct call to ReadValue,
    /// outside ReadField and ReadPlacement, accepts NaN and both infinities.
    /// </summary>
    private enum Finite { Any, Required, InfinityAllowed }

    // What the field being read takes; nested values of the field follow the same rule.
    private Finite finite;

    /// <summary>
    /// No stored number may be NaN or infinite (physics values reach the physics library as they load,
    /// and a game's NaN speed makes its object vanish); only a number whose default is infinite (a break
    /// force, "never") may stay infinite.
    /// </summary>
    private static Finite FiniteRuleFor(object target, FieldInfo field)
        => field.GetValue(target) is float f && float.IsPositiveInfinity(f) ? Finite.InfinityAllowed : Finite.Required;

    /// <summary>A local position, Euler rotation or scale, which must be finite and, with a <paramref name="range"/>, inside it.</summary>
    public Vector3 ReadPlacement(JsonElement json, string where, ValueRangeAttribute? range = null)
    {
        // A placement has no field to take a rule from, so the strict one is set here and the
        // former one restored afterwards.
        var outer = finite;
        finite = Finite.Required;
        try
        {
            var value = (Vector3)ReadValue(json, typeof(Vector3), where)!;
            if (range is not null && !range.Holds(value)) throw Fail(where, $"expected numbers {range}, found {Describe(json)}");
            return value;
        }
        finally
        {
            finite = outer;
        }
    }

    /// <summary>
    /// Applies the current rule to one scalar. Negative infinity and NaN are refused even where
    /// infinity is allowed.
    /// </summary>
    private void CheckFinite(double value, JsonElement json, string where)
    {
        if (finite == Finite.Any || double.IsFinite(value)) return;
        if (finite == Finite.InfinityAllowed && double.IsPositiveInfinity(value)) return;
        throw Fail(where, $"expected a finite number, found {Describe(json)}"
            + (finite == Finite.InfinityAllowed ? " (only \"Infinity\" may stand for no limit here)" : ""));
    }

    /// <summary>The properties of an object; a key given twice is an error.</summary>
    public IEnumerable<JsonProperty> UniqueProperties(JsonElement json, string where)
    {
        // This is an iterator, so a repeated key is found only when the loop reaches it, after the
        // caller has handled the properties before it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            if (!seen.Add(property.Name)) throw Fail(ValueEncoder.Join(where, property.Name), "the key is given twice");
            yield return property;
        }
    }

    /// <summary>
    /// Converts one JSON value to the given type. Null is settled before the kind is looked at;
    /// after that each kind checks the JSON's own kind first, because the JsonElement getters throw
    /// on a mismatch. The depth parameter counts nesting and where grows along with it, as in
    /// "points[2]".
    /// </summary>
    public object? ReadValue(JsonElement json, Type type, string where, int depth = 0)
    {
        if (depth > MaxDepth) throw Fail(where, "values nest too deeply");
        var kind = ValueKinds.Of(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and nullable value types. For any other value type it is
            // an error, and the existing value is not kept in its place.
            if (type.IsValueType && kind != ValueKind.Nullable) throw Fail(where, $"expected {Expected(type, kind)}, found null");
            return null;
        }
        switch (kind)
        {
            case ValueKind.Bool:
                return json.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Fail(where, $"expected true or false, found {Describe(json)}"),
                };
            case ValueKind.Integer: return ReadInteger(json, type, where);
            case ValueKind.Single:
            {
                double d = ReadNumber(json, where, "a number");
                // Catches numbers such as 1e39, which are finite as a double but would turn into
                // infinity in the cast. Tested before the finite rule, so that an oversized number
                // cannot pass as "Infinity" in a field that allows it.
                if (double.IsFinite(d) && !float.IsFinite((float)d)) throw Fail(where, $"{json.GetRawText()} is out of range for a 32-bit float");
                CheckFinite(d, json, where);
                return (float)d;
            }
            case ValueKind.Double:
            {
                double d = ReadNumber(json, where, "a number");
                CheckFinite(d, json, where);
                return d;
            }
            case ValueKind.String:
                if (json.ValueKind != JsonValueKind.String) throw Fail(where, $"expected a string, found {Describe(json)}");
                return json.GetString();
            case ValueKind.Enum:
            {
                // Names must match in case. A JSON number is refused whatever its value.
                if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var parsed)) return parsed;
                throw Fail(where, $"expected {Expected(type, kind)}, found {Describe(json)}");
            }
            case ValueKind.Vector2:
            {
                var f = ReadFloats(json, 2, where, "an array of 2 numbers");
                return new Vector2(f[0], f[1]);
            }
            case ValueKind.Vector3:
            {
                var f = ReadFloats(json, 3, where, "an array of 3 numbers");
                return new Vector3(f[0], f[1], f[2]);
            }
            case ValueKind.Vector4:
            {
                var f = ReadFloats(json, 4, where, "an array of 4 numbers");
                return new Vector4(f[0], f[1], f[2], f[3]);
            }
            case ValueKind.Quaternion:
            {
                var f = ReadFloats(json, 4, where, "an array of 4 numbers [x, y, z, w]");
                return new Quaternion(f[0], f[1], f[2], f[3]);
            }
            case ValueKind.Color:
            {
                var f = ReadFloats(json, 4, where, "an array of 4 numbers [r, g, b, a]");
                return new Color(f[0], f[1], f[2], f[3]);
            }
            // Null has been returned above, so only the inner type is left to read. The depth
            // stays the same because the wrapper adds no nesting in the JSON.
            case ValueKind.Nullable: return ReadValue(json, ValueKinds.Inner(type, kind), where, depth);
            case ValueKind.Array or ValueKind.List:
            {
                if (json.ValueKind != JsonValueKind.Array) throw Fail(where, $"expected an array, found {Describe(json)}");
                var element = ValueKinds.Inner(type, kind);
                int count = json.GetArrayLength();
                // The count means different things here: an array gets its full length and is
                // filled by index, whereas a list gets only capacity, stays empty and has to be
                // filled with Add.
                IList list = kind == ValueKind.Array ? Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(type, count)!;
                int i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    var value = ReadValue(item, element, $"{where}[{i}]", depth + 1);
                    if (kind == ValueKind.Array) list[i] = value;
                    else list.Add(value);
                    i++;
                }
                return list;
            }
            case ValueKind.SceneObjectReference or ValueKind.ComponentReference:
                return ReadReference(json, type, where);
            case ValueKind.DataObject:
            {
                object target;
                try
                {
                    // Also accepts a non-public parameterless constructor. Keys missing from the
                    // JSON keep what that constructor set.
                    target = Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (MemberAccessException)
                {
                    throw Fail(where, $"{type.Name} needs to be concrete with a parameterless constructor to be read");
                }
                // Passes no reserved keys, so in a nested object each key has to name a field
                // unless unknown ones are ignored.
                return ReadFields(json, target, where, depth: depth + 1);
            }
            case ValueKind.Asset:
            {
                if (json.ValueKind != JsonValueKind.String) throw Fail(where, $"expected a resource path string, found {Describe(json)}");
                var loader = ContentAssets.Find(type) ?? throw Fail(where, ContentAssets.NoLoaderMessage(type));
                var path = json.GetString()!;
                object? asset;
                try
                {
                    // These three exception types are rewrapped so that the message names the
                    // field and the path; any other passes through as it is.
                    asset = loader.Load(path);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
                {
                    throw Fail(where, $"cannot load the {type.Name} '{Excerpt.Of(path)}': {e.Message}");
                }
                if (asset is null) throw Fail(where, $"no {type.Name} at resource path '{Excerpt.Of(path)}'");
                // Checked here so that a wrong asset type is reported with its place, before
                // field.SetValue would reject it.
                if (!type.IsInstanceOfType(asset)) throw Fail(where, $"'{Excerpt.Of(path)}' is a {asset.GetType().Name}, not a {type.Name}");
                return asset;
            }
            default:
                throw Fail(where, $"{type.Name} values cannot be stored");
        }
    }

    /// <summary>
    /// Reads { ref, component, index } and leaves the lookup to the resolver. Only ref is required:
    /// without component the reference means the object itself, and index defaults to 0, the first
    /// component of that type.
    /// </summary>
    private object ReadReference(JsonElement json, Type type, string where)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var pathJson))
            throw Fail(where, $"expected a reference {{ \"ref\": \"Path/From/Root\", \"component\": \"TypeName\" }} or null, found {Describe(json)}");
        string? component = null;
        int index = 0;
        foreach (var property in UniqueProperties(json, where))
        {
            switch (property.Name)
            {
                case "ref":
                    // The path is tested here, inside the loop, which has to finish before
                    // GetString is called on it below.
                    if (property.Value.ValueKind != JsonValueKind.String) throw Fail(where + ".ref", $"expected a path string, found {Describe(property.Value)}");
                    break;
                case "component":
                    if (property.Value.ValueKind != JsonValueKind.String) throw Fail(where + ".component", $"expected a type name, found {Describe(property.Value)}");
                    component = property.Value.GetString();
                    break;
                case "index":
                    if (!property.Value.TryGetInt32(out index) || index < 0) throw Fail(where + ".index", $"expected an integer of 0 or more, found {Describe(property.Value)}");
                    break;
                default:
                    throw Fail(where + "." + property.Name, "unknown key in a reference (it takes ref, component and index)");
            }
        }
        // A null reference has already been returned by ReadValue, so a decoder without a resolver
        // can still read fields that hold null.
        if (references is null) throw Fail(where, "references to scene objects or components cannot be read here");
        return references.Resolve(new ReferenceName(pathJson.GetString()!, component, index), type, where);
    }

    private object ReadInteger(JsonElement json, Type type, string where)
    {
        var (min, max) = ValueKinds.IntegerRange(type);
        // Goes through decimal to stay exact for large 64-bit values, which a double would round.
        // The value counts, not its spelling: 2.0 and 2e0 both read as 2, while 2.5 fails the
        // Truncate test. With the range checked first, the conversion below cannot overflow.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetDecimal(out var d) && decimal.Truncate(d) == d && d >= min && d <= max)
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        throw Fail(where, $"expected an integer from {min} to {max}, found {Describe(json)}");
    }

    private double ReadNumber(JsonElement json, string where, string expected)
        => TryReadNumber(json, out var d) ? d : throw Fail(where, $"expected {expected}, found {Describe(json)}");

    private static bool TryReadNumber(JsonElement json, out double value)
    {
        // The finite test turns away literals too large for a double, such as 1e999; they fall
        // through to 0 below and are refused.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out value) && double.IsFinite(value)) return true;
        // The three special strings give non-finite values and anything else gives 0, so the final
        // test for a non-finite value tells success from failure: "NaN" succeeds, "abc" does not.
        value = json.ValueKind == JsonValueKind.String ? json.GetString() switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        } : 0;
        return !double.IsFinite(value);
    }

    /// <summary>
    /// Used for each vector-like kind. The array must have exactly count entries; neither a short
    /// nor a long one is padded or cut.
    /// </summary>
    private float[] ReadFloats(JsonElement json, int count, string where, string expected)
    {
        var result = new float[count];
        bool ok = json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == count;
        int i = 0;
        if (ok)
        {
            foreach (var item in json.EnumerateArray())
            {
                // Rejects a number too large for a float but lets the special strings through at
                // this point, since whether they are acceptable depends on the rule tested after
                // the loop.
                ok = TryReadNumber(item, out var d) && !(double.IsFinite(d) && !float.IsFinite((float)d));
                if (!ok) break;
                result[i++] = (float)d;
            }
        }
        // One bad entry fails the whole value, and the message quotes the array instead of the
        // entry.
        if (!ok) throw Fail(where, $"expected {expected}, found {Describe(json)}");
        // A vector is a point, a size or an axis: no part of it may stand for "no limit".
        if (finite != Finite.Any && Array.Exists(result, static f => !float.IsFinite(f)))
            throw Fail(where, $"expected {expected.Replace("numbers", "finite numbers")}, found {Describe(json)}");
        return result;
    }

    private static string Expected(Type type, ValueKind kind) => kind switch
    {
        ValueKind.Enum => "one of " + string.Join(", ", Enum.GetNames(type)),
        ValueKind.Bool => "true or false",
        ValueKind.Integer or ValueKind.Single or ValueKind.Double => "a number",
        ValueKind.Vector2 => "an array of 2 numbers",
        ValueKind.Vector3 => "an array of 3 numbers",
        ValueKind.Vector4 or ValueKind.Quaternion or ValueKind.Color => "an array of 4 numbers",
        _ => $"a {type.Name}",
    };

    /// <summary>A short quote of the JSON that was found, for error messages.</summary>
    public static string Describe(JsonElement json)
    {
        var text = json.GetRawText();
        // Keeps 37 characters and adds three dots, so a quote is at most 40 long: a text of 40 is
        // shown whole, one of 41 is cut.
        if (text.Length > 40) text = text[..37] + "...";
        return json.ValueKind switch
        {
            JsonValueKind.Object => "an object " + text,
            JsonValueKind.Array => "an array " + text,
            _ => text,
        };
    }

    /// <summary>The path of the object being read ("Level07/Ground/Pit"), named in every error before the field; empty outside templates.</summary>
    public string Subject { get; set; } = "";

    /// <summary>
    /// Builds the exception for the caller to throw. With Subject "Level07/Pit" and where "depth",
    /// the message begins with the source, then "Level07/Pit: depth"; whichever part is empty is
    /// left out together with its colon.
    /// </summary>
    public ContentException Fail(string where, string message)
    {
        var at = Subject.Length == 0 ? where : where.Length == 0 ? Subject : $"{Subject}: {where}";
        return new(at.Length == 0 ? $"{source}: {message}" : $"{source}: {at}: {message}");
    }
}
