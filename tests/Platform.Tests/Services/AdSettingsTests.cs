/*
 * Checks how AdSettings gathers an SDK key, an attribution token and a consent state from
 * environment variables and a JSON file. Read passes a dictionary lookup in place of the process
 * environment and a temporary directory for the file, so a test controls both sources. Valid
 * environment values win over the file, and a refused value is logged and treated as absent.
 * Several tests also search the log text to make sure that a secret, or the start of one, is never
 * repeated there.
 */
using Ragdrag.Platform.Services;

namespace Ragdrag.Platform.Tests.Services;

public sealed class AdSettingsTests : IDisposable
{
    // Made-up values of the right forms; nothing real.
    private static readonly string ValidKey = new string('A', 40) + new string('z', 20) + "0123456789-_" + new string('Q', 14);
    private const string ValidToken = "abc123def456";
    /// <summary>
    /// Differs from ValidToken, so a test with a token in both sources can tell which one was
    /// taken.
    /// </summary>
    private const string OtherValidToken = "zzzz9999yyyy";

    /// <summary>
    /// A new name per test instance keeps tests apart even when classes run in parallel.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-adsettings-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogLine> lines = new();
    private readonly Logger log;
    private readonly Dictionary<string, string> environment = new();

    public AdSettingsTests()
    {
        Directory.CreateDirectory(dataDirectory);
        log = new Logger { WriteToConsole = false, Captured = lines };
    }

    public void Dispose() => Directory.Delete(dataDirectory, recursive: true);

    /// <summary>
    /// A name missing from the dictionary yields null, which is how an unset variable looks to the
    /// reader.
    /// </summary>
    private AdSettings Read() => AdSettings.Read(dataDirectory, name => environment.GetValueOrDefault(name), log);

    private void WriteFile(string json) => File.WriteAllText(Path.Combine(dataDirectory, AdSettings.FileName), json);

    /// <summary>
    /// Evaluated when enumerated, so it has to be used after Read to see the errors which that
    /// logged.
    /// </summary>
    private IEnumerable<string> Errors() => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    [Fact]
    public void The_key_is_86_characters_of_the_url_safe_alphabet()
    {
        // The parts add up as 40 + 20 + 12 + 14. A wrong length here would make the other tests
        // fail for a misleading reason.
        Assert.Equal(86, ValidKey.Length);
        Assert.True(AdSettings.IsValidSdkKey(ValidKey));
    }

    /// <summary>
    /// Builds length - 1 letters plus the last character, so a row breaks just one rule: the length
    /// for 85 and 87, the alphabet for the 86 rows that fail. The é is a letter, but not an ASCII
    /// one.
    /// </summary>
    [Theory]
    [InlineData(85, 'A', false)]
    [InlineData(87, 'A', false)]
    [InlineData(86, '+', false)] // the standard alphabet's characters are not URL-safe
    [InlineData(86, '/', false)]
    [InlineData(86, '=', false)]
    [InlineData(86, 'é', false)]
    [InlineData(86, '-', true)]
    [InlineData(86, '_', true)]
    public void Sdk_key_form(int length, char last, bool valid)
        => Assert.Equal(valid, AdSettings.IsValidSdkKey(new string('a', length - 1) + last));

    /// <summary>
    /// A token is exactly 12 lower-case letters or digits; the refused rows are one too short, one
    /// too long, upper case, or contain a hyphen or a space.
    /// </summary>
    [Theory]
    [InlineData("abc123def456", true)]
    [InlineData("abc123def45", false)]
    [InlineData("abc123def4567", false)]
    [InlineData("ABC123DEF456", false)]
    [InlineData("abc123def45-", false)]
    [InlineData("abc 23def456", false)]
    public void Attribution_token_form(string token, bool valid) => Assert.Equal(valid, AdSettings.IsValidAttributionToken(token));

    [Fact]
    public void Nothing_set_gives_no_secrets_and_the_default_consent_without_errors()
    {
        var settings = Read();
        Assert.Null(settings.SdkKey);
        Assert.Null(settings.AttributionToken);
        Assert.Equal(AdSettings.DefaultConsent, settings.ConsentDialogState);
        // Having no settings is a normal state, so not even a warning may be logged.
        Assert.Empty(lines);
    }

    [Fact]
    public void The_file_supplies_all_three_settings()
    {
        // In a raw string opened with two dollar signs, double braces insert a value and single
        // ones stay literal, which suits JSON.
        WriteFile($$"""{ "sdkKey": "{{ValidKey}}", "attributionToken": "{{ValidToken}}", "consent": "applies" }""");
        var settings = Read();
        Assert.Equal(ValidKey, settings.SdkKey);
        Assert.Equal(ValidToken, settings.AttributionToken);
        Assert.Equal(ConsentDialogState.Applies, settings.ConsentDialogState);
        Assert.Empty(lines);
    }

    [Fact]
    public void Valid_environment_values_win_over_the_file_and_are_trimmed()
    {
        WriteFile($$"""{ "attributionToken": "{{OtherValidToken}}", "consent": "applies" }""");
        // Untrimmed, the spaces and the newline would break the 12-character form and the file's
        // token would be taken instead.
        environment[AdSettings.AttributionTokenVariable] = "  " + ValidToken + "\n";
        environment[AdSettings.ConsentVariable] = "not-determined";
        var settings = Read();
        Assert.Equal(ValidToken, settings.AttributionToken);
        Assert.Equal(ConsentDialogState.NotDetermined, settings.ConsentDialogState);
    }

    /// <summary>
    /// For each setting there is one value of the wrong length and one of the right length with
    /// wrong characters. They need at least eight characters, since the test cuts a prefix of that
    /// size.
    /// </summary>
    public static TheoryData<string, string> WrongValues => new()
    {
        { AdSettings.SdkKeyVariable, ValidKey[..85] },
        { AdSettings.SdkKeyVariable, ValidKey[..85] + "+" },
        { AdSettings.AttributionTokenVariable, ValidToken.ToUpperInvariant() },
        { AdSettings.AttributionTokenVariable, ValidToken + "7" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_value_of_the_wrong_form_is_refused_without_echo_and_counts_as_absent(string variable, string value)
    {
        environment[variable] = value;
        var settings = Read();
        // Looks only at the setting the variable feeds; the other one was never given.
        Assert.Null(variable == AdSettings.SdkKeyVariable ? settings.SdkKey : settings.AttributionToken);
        var error = Assert.Single(Errors());
        Assert.Contains(variable, error);
        Assert.Contains("treated as absent", error);
        Assert.DoesNotContain(value, error);
        // Even the first eight characters count as a leak, so a shortened echo of the value fails
        // too.
        Assert.DoesNotContain(value[..8], error);
    }

    [Fact]
    public void A_refused_environment_value_falls_back_to_a_valid_file_value()
    {
        WriteFile($$"""{ "sdkKey": "{{ValidKey}}" }""");
        // The error is still logged although the file supplies a good key, so a bad variable does
        // not go unnoticed.
        environment[AdSettings.SdkKeyVariable] = "short";
        Assert.Equal(ValidKey, Read().SdkKey);
        Assert.Single(Errors());
    }

    /// <summary>
    /// Pairs a file's text with a part of the message it must cause. The row with "sdkkey" shows
    /// that setting names are case-sensitive, and the others place a secret where a careless
    /// message might quote it.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        // A key whose closing quote was lost: the parser's own message would quote the text.
        { $$"""{ "sdkKey": "{{ValidKey}} }""", "not valid JSON" },
        { $$"""[ "{{ValidKey}}" ]""", "must hold one JSON object" },
        { $$"""{ "sdkKey": 42, "attributionToken": "{{ValidToken}}" }""", "\"sdkKey\" must be a text" },
        { $$"""{ "sdkkey": "{{ValidKey}}" }""", "a setting of an unknown name is ignored" },
        // A token pasted as a member name is not echoed either.
        { $$"""{ "{{ValidToken}}": "" }""", "a setting of an unknown name is ignored" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_reported_by_path_without_its_values(string json, string expected)
    {
        WriteFile(json);
        var settings = Read();
        // Holds for the whole table, since no row supplies a usable key under the right name.
        Assert.Null(settings.SdkKey);
        var error = Assert.Single(Errors());
        Assert.Contains(expected, error);
        Assert.Contains(AdSettings.FileName, error);
        // Checks a prefix of the key, so a message that quotes the text and cuts it off is caught
        // as well.
        Assert.DoesNotContain(ValidKey[..20], error);
        Assert.DoesNotContain(ValidToken, error);
    }

    /// <summary>
    /// Case, hyphens and underscores make no difference to a name, so spellings from a shell
    /// variable or from the enum both work.
    /// </summary>
    [Theory]
    [InlineData("applies", ConsentDialogState.Applies)]
    [InlineData("Does-Not-Apply", ConsentDialogState.DoesNotApply)]
    [InlineData("does_not_apply", ConsentDialogState.DoesNotApply)]
    [InlineData("NotDetermined", ConsentDialogState.NotDetermined)]
    public void Consent_names(string text, ConsentDialogState expected)
    {
        environment[AdSettings.ConsentVariable] = text;
        Assert.Equal(expected, Read().ConsentDialogState);
        Assert.Empty(lines);
    }

    [Fact]
    public void An_unknown_consent_name_is_reported_and_the_default_used()
    {
        // A token put into the wrong variable by mistake is an unknown consent name, but the
        // message must name only the variable.
        environment[AdSettings.ConsentVariable] = ValidToken;
        Assert.Equal(AdSettings.DefaultConsent, Read().ConsentDialogState);
        var error = Assert.Single(Errors());
        Assert.Contains(AdSettings.ConsentVariable, error);
        Assert.DoesNotContain(ValidToken, error);
    }

    [Fact]
    public void A_settings_file_with_a_byte_order_mark_is_read()
    {
        // WriteFile writes UTF-8 without a byte order mark, so the file is written directly here
        // with an encoding that adds one.
        File.WriteAllText(Path.Combine(dataDirectory, AdSettings.FileName), $$"""{ "sdkKey": "{{ValidKey}}", "consent": "applies" }""", new System.Text.UTF8Encoding(true));
        var settings = Read();
        Assert.Equal((ValidKey, ConsentDialogState.Applies), (settings.SdkKey, settings.ConsentDialogState));
        Assert.Empty(lines);
    }

    [Fact]
    public void ToString_tells_which_secrets_are_set_but_not_their_values()
    {
        var settings = AdSettings.FromValues(ValidKey, ValidToken, ConsentDialogState.Applies, log);
        var text = settings.ToString();
        Assert.Contains("SDK key set", text);
        Assert.Contains("attribution token set", text);
        Assert.DoesNotContain(ValidKey, text);
        Assert.DoesNotContain(ValidToken, text);
        // With no token, the text must say it is missing, so the summary helps to find a setting
        // that was not picked up.
        Assert.Contains("token missing", AdSettings.FromValues(ValidKey, null, ConsentDialogState.Applies, log).ToString());
    }

    [Fact]
    public void Current_reads_the_engines_data_directory_once_and_keeps_the_result()
    {
        WriteFile($$"""{ "attributionToken": "{{ValidToken}}" }""");
        // The engine has to exist before Current is read, since its data directory is the one
        // used. The using declaration disposes it before the test's own Dispose deletes that
        // directory.
        using var engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, LogToConsole = false });
        var first = AdSettings.Current;
        Assert.Equal(ValidToken, first.AttributionToken);
        Assert.Same(first, AdSettings.Current);
        // The result is kept as an engine service, so both ways of asking give the same instance.
        Assert.Same(first, engine.GetService<AdSettings>());
    }
}
