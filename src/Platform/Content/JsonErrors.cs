using System.Text.Json;

namespace Ragdrag.Platform.Content;

internal static class JsonErrors
{
    /// <summary>The parser's reason with a 1-based line and column instead of its 0-based suffix.</summary>
    public static string Describe(JsonException e)
    {
        var text = e.Message;
        int cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) text = text[..cut];
        return e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {text}" : text;
    }
}
