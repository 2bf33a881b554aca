using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Save records as one line of compact JSON: the record's stored fields (public ones and those
/// marked [Serialized]) in declaration order, no white space, e.g. <c>{"level":12}</c>. Reading keeps
/// the constructor's value for a missing key and ignores keys that name no field.
/// </summary>
public static class JsonRecord
{
    /// <summary>The record as compact JSON, without a line feed.</summary>
    /// <exception cref="ContentException">A field holds a value that cannot be stored (a scene reference, an asset without a path).</exception>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var encoder = new ValueEncoder(record.GetType().Name, references: null, omitDefaults: false);
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, ValueEncoder.CompactOptions))
        {
            writer.WriteStartObject();
            encoder.WriteFields(writer, record, "");
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The record as exactly one line: compact JSON followed by a line feed.</summary>
    public static string ToJsonLine(object record) => ToJson(record) + "\n";

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="text"/> (white space and a trailing line feed are ignored).</summary>
    /// <exception cref="FormatException">The text is not a JSON object, or a field's value has the wrong shape; the message says which.</exception>
    public static T Read<T>(string text) where T : notnull
        => TryRead<T>(text, out var record, out var error) ? record : throw new FormatException(error);

    /// <summary>
    /// Sets the stored fields of <paramref name="target"/> from the JSON object in <paramref name="text"/>
    /// one key at a time, so a bad key costs only itself: a value that does not read (the wrong shape, NaN
    /// or an infinity) leaves its field as it was, and a number outside the field's
    /// <see cref="ValueRangeAttribute"/> is clamped into it. Each such key adds one line to
    /// <paramref name="notes"/> ("volume: ..."). Keys that name no field are ignored. False with
    /// <paramref name="error"/> when the text is not a JSON object at all.
    /// </summary>
    public static bool TryReadEachField(string text, object target, List<string> notes, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(target);
        var name = target.GetType().Name;
        if (!TryParseObject(text, name, out var document, out error)) return false;
        using (document)
        {
            var json = document.RootElement;
            var decoder = new ValueDecoder(name, references: null, ignoreUnknownFields: true);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in json.EnumerateObject())
            {
                if (ValueDecoder.FindField(target.GetType(), property.Name) is not { } field) continue;
                var kept = Quote(field.GetValue(target));
                if (!seen.Add(property.Name))
                {
                    notes.Add($"{property.Name}: the key is given twice; the first value is kept");
                    continue;
                }
                var range = ValueRangeAttribute.Of(field);
                try
                {
                    field.SetValue(target, decoder.ReadField(property.Value, target, field, property.Name, checkRange: false));
                }
                catch (ContentException)
                {
                    notes.Add($"{property.Name}: {ValueDecoder.Describe(property.Value)} cannot be used" + (range is null ? "" : $" (it takes a number {range})") + $"; {kept} is kept");
                    continue;
                }
                if (range is not null && ValueDecoder.AsNumber(field.GetValue(target)) is { } number && !range.Holds(number))
                {
                    double clamped = Math.Clamp(number, range.Min, range.Max);
                    field.SetValue(target, Convert.ChangeType(clamped, field.FieldType, CultureInfo.InvariantCulture));
                    notes.Add($"{property.Name}: {ValueDecoder.Describe(property.Value)} is outside its range ({range}); {Quote(field.GetValue(target))} is used");
                }
            }
            error = null;
            return true;
        }
    }

    /// <summary>The parsed text when it is a JSON object; otherwise false with why, naming the record <paramref name="name"/>.</summary>
    private static bool TryParseObject(string text, string name, [NotNullWhen(true)] out JsonDocument? document, [NotNullWhen(false)] out string? error)
    {
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            document = null;
            error = $"{name}: the text is not valid JSON: {JsonErrors.Describe(e)}";
            return false;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            error = $"{name}: expected a JSON object, found {ValueDecoder.Describe(document.RootElement)}";
            document.Dispose();
            document = null;
            return false;
        }
        error = null;
        return true;
    }

    private static string Quote(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Like <see cref="Read{T}(string)"/>, but reports a failure through <paramref name="error"/> instead of throwing.</summary>
    public static bool TryRead<T>(string text, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(text);
        var name = typeof(T).Name;
        record = default;
        if (!TryParseObject(text, name, out var document, out error)) return false;
        using (document)
        {
            try
            {
                object target = Activator.CreateInstance(typeof(T), nonPublic: true)
                    ?? throw new ContentException($"{name}: cannot be created");
                record = (T)new ValueDecoder(name, references: null, ignoreUnknownFields: true).ReadFields(document.RootElement, target, "");
                error = null;
                return true;
            }
            catch (ContentException e)
            {
                error = e.Message;
                return false;
            }
            catch (MemberAccessException)
            {
                error = $"{name}: a record type needs to be concrete with a parameterless constructor";
                return false;
            }
        }
    }
}
