namespace Ragdrag.Platform.Services;

/// <summary>
/// The start configuration of the install-attribution SDK. The app token is a secret of the build:
/// <see cref="ToString"/> tells only whether one is set, so a logged configuration leaks nothing.
/// </summary>
public sealed class AttributionConfig
{
    /// <param name="appToken">The app's token; none or empty when the build has none.</param>
    /// <param name="environment">Where installs are reported.</param>
    public AttributionConfig(string? appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    /// <summary>The app's token, a secret of the build; none when the build has none.</summary>
    public string? AppToken { get; }

    /// <summary>Where installs are reported.</summary>
    public AttributionEnvironment Environment { get; }

    /// <summary>True when an app token was given.</summary>
    public bool HasAppToken => !string.IsNullOrEmpty(AppToken);

    public override string ToString() => $"AttributionConfig({Environment}, app token {(HasAppToken ? "set" : "missing")})";
}
