using System.Globalization;

/// <summary>
/// Entries "key:value" of a short text, split at a separator, read back as typed values with
/// defaults, so a malformed or missing entry never stops the caller. Keys and values are kept
/// exactly as written (no trimming); entries with no ":" or more than one are ignored; the first
/// entry for a key wins. Numbers use the "en-US" conventions.
/// </summary>
public class StringDictionary
{
    private static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en-US");

    public Dictionary<string, string> values = new();

    /// <summary>Parses <paramref name="str"/>, ignoring its first <paramref name="skip"/> entries.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="skip"/> is negative.</exception>
    public StringDictionary(string str, int skip = 0, char separator = ' ')
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegative(skip);
        var entries = str.Split(separator);
        for (int i = skip; i < entries.Length; i++)
        {
            var parts = entries[i].Split(':');
            if (parts.Length == 2) values.TryAdd(parts[0], parts[1]);
        }
    }

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>An optional sign and decimal digits, white space around allowed; the default otherwise.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var value) && int.TryParse(value, NumberStyles.Integer, Numbers, out int result)
            ? result : defaultValue;

    /// <summary>
    /// A decimal number with optional "," group separators, fraction and exponent; the default
    /// otherwise. Results that are not finite ("NaN", "Infinity", overflow) count as not parsing,
    /// so a tuning value can never turn into NaN or infinity.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var value)
            && float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, Numbers, out float result)
            && float.IsFinite(result)
            ? result : defaultValue;
}
