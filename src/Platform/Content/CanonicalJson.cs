/*
 * Re-lays compact JSON as indented text by walking the parsed tree once and appending to a single
 * StringBuilder. Write dispatches on the value kind, and the object and array writers call it back
 * with the indent one level deeper. Properties and items keep their input order; nothing is
 * sorted. A container writes no indent before its opening bracket, because the caller has already
 * placed the cursor there.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Lays compact JSON out the way template files are stored: 2-space indents, "\n" line ends, a final
/// line feed; short arrays of plain values (vectors, colours) and references on one line.
/// The layout depends only on the values, so the same tree always gives the same bytes.
/// </summary>
internal static class CanonicalJson
{
    /// <summary>Longest array of plain values kept on one line; longer ones get a line per value.</summary>
    private const int MaxInlineLength = 100;

    public static string Format(ReadOnlyMemory<byte> compactJson)
    {
        // Elements read from the document's memory, so the whole text must be built before it is
        // disposed on return. Malformed input throws JsonException here.
        using var document = JsonDocument.Parse(compactJson);
        var sb = new StringBuilder();
        Write(sb, document.RootElement, 0);
        return sb.Append('\n').ToString();
    }

    private static void Write(StringBuilder sb, JsonElement value, int indent)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object: WriteObject(sb, value, indent); break;
            case JsonValueKind.Array: WriteArray(sb, value, indent); break;
            // Raw text keeps a scalar exactly as the input spelled it: 1.0 does not become 1, and
            // string escapes stay as they were.
            default: sb.Append(value.GetRawText()); break;
        }
    }

    private static void WriteObject(StringBuilder sb, JsonElement value, int indent)
    {
        if (!value.EnumerateObject().Any())
        {
            sb.Append("{}");
            return;
        }
        if (IsReference(value))
        {
            sb.Append("{ ");
            bool first = true;
            foreach (var p in value.EnumerateObject())
            {
                if (!first) sb.Append(", ");
                first = false;
                AppendName(sb, p.Name).Append(p.Value.GetRawText());
            }
            sb.Append(" }");
            return;
        }
        sb.Append("{\n");
        bool firstProperty = true;
        foreach (var p in value.EnumerateObject())
        {
            if (!firstProperty) sb.Append(",\n");
            firstProperty = false;
            sb.Append(' ', (indent + 1) * 2);
            AppendName(sb, p.Name);
            Write(sb, p.Value, indent + 1);
        }
        sb.Append('\n').Append(' ', indent * 2).Append('}');
    }

    private static void WriteArray(StringBuilder sb, JsonElement value, int indent)
    {
        if (value.GetArrayLength() == 0)
        {
            sb.Append("[]");
            return;
        }
        var inline = InlineText(value);
        if (inline is not null)
        {
            sb.Append(inline);
            return;
        }
        sb.Append("[\n");
        bool first = true;
        foreach (var item in value.EnumerateArray())
        {
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append(' ', (indent + 1) * 2);
            Write(sb, item, indent + 1);
        }
        sb.Append('\n').Append(' ', indent * 2).Append(']');
    }

    /// <summary>
    /// Gives null when an item is a container or the text grows too long, and the caller then
    /// writes one item per line. [1,2,3] becomes "[1, 2, 3]".
    /// </summary>
    private static string? InlineText(JsonElement array)
    {
        var sb = new StringBuilder("[");
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array) return null;
            if (sb.Length > 1) sb.Append(", ");
            sb.Append(item.GetRawText());
            // Counts the opening bracket and separators but not the closing bracket, indent or
            // property name, so an accepted array can take 101 characters.
            if (sb.Length > MaxInlineLength) return null;
        }
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// An object with a "ref" property and only scalar values, such as {"ref":"a","n":3}, goes on
    /// one line whatever its length; one nested container makes it multi-line.
    /// </summary>
    private static bool IsReference(JsonElement obj)
    {
        if (!obj.TryGetProperty("ref", out _)) return false;
        foreach (var p in obj.EnumerateObject())
            if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) return false;
        return true;
    }

    /// <summary>
    /// Property names arrive unescaped, so they must be escaped again here, unlike values, which
    /// are copied raw.
    /// </summary>
    private static StringBuilder AppendName(StringBuilder sb, string name)
        => sb.Append('"').Append(JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value).Append("\": ");
}
