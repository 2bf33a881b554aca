using System.Text.Json;

namespace Ragdrag.Platform.Services;

/// <summary>
/// The secrets and choices of the ad and attribution start-up: the ad mediation SDK key, the
/// install-attribution app token and the consent-dialog state the offline simulator reports. They
/// come from environment variables (<see cref="SdkKeyVariable"/>, <see cref="AttributionTokenVariable"/>,
/// <see cref="ConsentVariable"/>) or from <see cref="FileName"/> in the data directory, a JSON object
/// with "sdkKey", "attributionToken" and "consent" that git ignores; a valid environment value wins.
/// A value of the wrong form is refused with an error line that does not echo it, and counts as absent.
/// Neither secret is ever logged: <see cref="ToString"/> tells only which ones are set.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The settings file in the data directory.</summary>
    public const string FileName = "ad_settings.json";
    /// <summary>Environment variable of the ad SDK key.</summary>
    public const string SdkKeyVariable = "RAGDRAG_AD_SDK_KEY";
    /// <summary>Environment variable of the attribution app token.</summary>
    public const string AttributionTokenVariable = "RAGDRAG_ATTRIBUTION_TOKEN";
    /// <summary>Environment variable of the consent state ("not-determined", "applies" or "does-not-apply").</summary>
    public const string ConsentVariable = "RAGDRAG_AD_CONSENT";

    /// <summary>Length of an SDK key: 86 characters of the URL-safe Base64 alphabet.</summary>
    public const int SdkKeyLength = 86;

    /// <summary>Length of an attribution app token: 12 lower-case letters and digits.</summary>
    public const int AttributionTokenLength = 12;

    /// <summary>The consent state when no setting names one: a desktop player is asked nothing.</summary>
    public const ConsentDialogState DefaultConsent = ConsentDialogState.DoesNotApply;

    private const string SdkKeyMember = "sdkKey";
    private const string TokenMember = "attributionToken";
    private const string ConsentMember = "consent";

    private AdSettings(string? sdkKey, string? attributionToken, ConsentDialogState consent)
    {
        SdkKey = sdkKey;
        AttributionToken = attributionToken;
        ConsentDialogState = consent;
    }

    /// <summary>No key, no token, the default consent state.</summary>
    public static AdSettings Empty { get; } = new(null, null, DefaultConsent);

    /// <summary>The ad mediation SDK key, or null when none (or none of the right form) was set.</summary>
    public string? SdkKey { get; }

    /// <summary>The install-attribution app token, or null when none (or none of the right form) was set.</summary>
    public string? AttributionToken { get; }

    /// <summary>What the offline ad SDK reports about the consent dialog.</summary>
    public ConsentDialogState ConsentDialogState { get; }

    /// <summary>True when a key of the right form was set.</summary>
    public bool HasSdkKey => SdkKey is not null;

    /// <summary>True when a token of the right form was set.</summary>
    public bool HasAttributionToken => AttributionToken is not null;

    /// <summary>
    /// The settings of the current engine: those registered with <see cref="Engine.SetService{T}"/>,
    /// else read once from the process environment and the engine's data directory and registered.
    /// </summary>
    public static AdSettings Current
        => Engine.Current.GetOrAddService(static engine => Read(engine.DataDirectory, Environment.GetEnvironmentVariable, engine.Log));

    /// <summary>Settings from given values (for tests and tools); values of the wrong form are refused as when read.</summary>
    public static AdSettings FromValues(string? sdkKey, string? attributionToken, ConsentDialogState consent, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new AdSettings(
            Accept(Clean(sdkKey), SecretKind.SdkKey, "the given values", log),
            Accept(Clean(attributionToken), SecretKind.AttributionToken, "the given values", log),
            consent);
    }

    /// <summary>
    /// Reads <see cref="FileName"/> from <paramref name="dataDirectory"/> (when present) and the variables
    /// through <paramref name="environment"/>. Problems are logged to <paramref name="log"/>; nothing throws.
    /// </summary>
    public static AdSettings Read(string dataDirectory, Func<string, string?> environment, Logger log)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataDirectory, FileName);
        var file = ReadFile(path, log);
        string fileSource = "the settings file " + path;

        string? sdkKey = Accept(Clean(environment(SdkKeyVariable)), SecretKind.SdkKey, "environment variable " + SdkKeyVariable, log)
                         ?? Accept(file.SdkKey, SecretKind.SdkKey, fileSource, log);
        string? token = Accept(Clean(environment(AttributionTokenVariable)), SecretKind.AttributionToken, "environment variable " + AttributionTokenVariable, log)
                        ?? Accept(file.Token, SecretKind.AttributionToken, fileSource, log);
        var consent = ParseConsent(Clean(environment(ConsentVariable)), "environment variable " + ConsentVariable, log)
                      ?? ParseConsent(file.Consent, fileSource, log)
                      ?? DefaultConsent;
        return new AdSettings(sdkKey, token, consent);
    }

    /// <summary>True for 86 characters of A-Z, a-z, 0-9, "-" and "_".</summary>
    public static bool IsValidSdkKey(string? value)
    {
        if (value is null || value.Length != SdkKeyLength) return false;
        foreach (char c in value)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    /// <summary>True for 12 characters of a-z and 0-9.</summary>
    public static bool IsValidAttributionToken(string? value)
    {
        if (value is null || value.Length != AttributionTokenLength) return false;
        foreach (char c in value)
            if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c))) return false;
        return true;
    }

    public override string ToString()
        => $"AdSettings(SDK key {(HasSdkKey ? "set" : "missing")}, attribution token {(HasAttributionToken ? "set" : "missing")}, consent {ConsentDialogState})";

    private enum SecretKind { SdkKey, AttributionToken }

    private readonly record struct FileValues(string? SdkKey, string? Token, string? Consent);

    private static string? Clean(string? value)
    {
        var trimmed = value?.Trim();
        return string.IsNullOrEmpty(trimmed) ? null : trimmed;
    }

    private static string? Accept(string? value, SecretKind kind, string source, Logger log)
    {
        if (value is null) return null;
        bool valid = kind == SecretKind.SdkKey ? IsValidSdkKey(value) : IsValidAttributionToken(value);
        if (valid) return value;
        // The refused value may still be a real secret with a typo: say what is wrong, never what it is.
        log.Error(kind == SecretKind.SdkKey
            ? $"[AdSettings] The ad SDK key from {source} is refused: it must be {SdkKeyLength} characters of A-Z, a-z, 0-9, '-' and '_'. It is treated as absent."
            : $"[AdSettings] The attribution app token from {source} is refused: it must be {AttributionTokenLength} characters of a-z and 0-9. It is treated as absent.");
        return null;
    }

    private static ConsentDialogState? ParseConsent(string? value, string source, Logger log)
    {
        if (value is null) return null;
        switch (value.Replace("-", "").Replace("_", "").ToLowerInvariant())
        {
            case "notdetermined": return ConsentDialogState.NotDetermined;
            case "applies": return ConsentDialogState.Applies;
            case "doesnotapply": return ConsentDialogState.DoesNotApply;
        }
        // Never echoed: a secret pasted into the wrong field would land in log.txt.
        log.Error($"[AdSettings] The consent setting from {source} is refused: use not-determined, applies or does-not-apply. It is ignored.");
        return null;
    }

    private static FileValues ReadFile(string path, Logger log)
    {
        if (!File.Exists(path)) return default;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(WithoutByteOrderMark(File.ReadAllBytes(path)), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The parser's message can quote the text around the fault, which may be a secret.
            log.Error($"[AdSettings] {path} is not valid JSON (line {(e.LineNumber ?? 0) + 1}); its settings are ignored.");
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[AdSettings] Cannot read {path} ({e.GetType().Name}); its settings are ignored.");
            return default;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"[AdSettings] {path} must hold one JSON object with \"{SdkKeyMember}\", \"{TokenMember}\" and \"{ConsentMember}\"; its settings are ignored.");
                return default;
            }
            string? sdkKey = null, token = null, consent = null;
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case SdkKeyMember: sdkKey = TextOf(member, path, log); break;
                    case TokenMember: token = TextOf(member, path, log); break;
                    case ConsentMember: consent = TextOf(member, path, log); break;
                    default:
                        // The name is not shown either: a secret may have been pasted as a name.
                        log.Error($"[AdSettings] {path}: a setting of an unknown name is ignored (known: {SdkKeyMember}, {TokenMember}, {ConsentMember}).");
                        break;
                }
            }
            return new FileValues(sdkKey, token, consent);
        }
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, which editors may write and the other JSON files accept.</summary>
    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes)
        => bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    private static string? TextOf(JsonProperty member, string path, Logger log)
    {
        if (member.Value.ValueKind == JsonValueKind.String) return Clean(member.Value.GetString());
        if (member.Value.ValueKind != JsonValueKind.Null)
            log.Error($"[AdSettings] {path}: \"{member.Name}\" must be a text in double quotes; it is ignored.");
        return null;
    }
}
