/*
 * Checks how an ad key provider is picked and what the picked one returns. `InstantiateDerivative`
 * takes a list of types and creates the first usable subclass, falling back to the base `AdKeys`,
 * while `Instantiate` works from the build's own list or a registered one. The nested classes
 * serve as candidates. Tests that depend on settings or logged errors open an `AdTestHost` first,
 * because it installs both in the engine.
 */
using Orvane;
using Ragdrag.Platform.Services;

namespace Ragdrag.Game.Tests.Ads;

public sealed class AdKeysTests
{
    private sealed class OtherKeys : AdKeys { }

    private abstract class AbstractKeys : AdKeys { }

    /// <summary>
    /// The primary constructor leaves this class without a parameterless one, so the chooser has to
    /// pass over it, as it does over the abstract class and `string`.
    /// </summary>
    private sealed class KeysNeedingArguments(string key) : AdKeys
    {
        public override string? VantraSdkKey => key;
    }

    public static TheoryData<Type[], Type> Choices => new()
    {
        { [typeof(AdKeys), typeof(AdKeysManual), typeof(AdKeysXXX)], typeof(AdKeysXXX) },
        { [typeof(AdKeysManual), typeof(OtherKeys), typeof(AdKeysXXX)], typeof(OtherKeys) }, // declaration order decides
        { [typeof(AbstractKeys), typeof(KeysNeedingArguments), typeof(string), typeof(AdKeysXXX)], typeof(AdKeysXXX) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_first_creatable_provider_other_than_the_manual_one_is_chosen(Type[] types, Type expected)
    {
        using var ads = new AdTestHost();
        Assert.IsType(expected, AdKeys.InstantiateDerivative<AdKeys>(types));
        Assert.Empty(ads.Log);
    }

    [Fact]
    public void Only_the_manual_provider_gives_the_base_with_the_error_line()
    {
        using var ads = new AdTestHost();
        // Neither entry is eligible: the base is not its own derivative and the manual provider is
        // excluded. The result is a plain `AdKeys`, whose key and token are null.
        var keys = AdKeys.InstantiateDerivative<AdKeys>([typeof(AdKeys), typeof(AdKeysManual)]);
        Assert.Equal(typeof(AdKeys), keys.GetType());
        Assert.Equal(["AdKeys の派生クラスが見当たりません。"], ads.Errors);
        Assert.Null(keys.VantraSdkKey);
        Assert.Null(keys.TalloAppToken);
    }

    [Fact]
    public void The_build_chooses_among_its_own_listed_providers_or_a_registration()
    {
        using var ads = new AdTestHost();
        Assert.IsType<AdKeysXXX>(AdKeys.Instantiate());
        ads.Engine.SetService(new AdKeysRegistration(typeof(AdKeysManual), typeof(OtherKeys)));
        Assert.IsType<OtherKeys>(AdKeys.Instantiate());
        Assert.Empty(ads.Log);
    }

    [Fact]
    public void The_builds_provider_reads_the_settings_and_has_no_ad_units()
    {
        using var ads = new AdTestHost();
        var keys = new AdKeysXXX();
        Assert.Equal(AdTestHost.SdkKey, keys.VantraSdkKey);
        Assert.Equal(AdTestHost.Token, keys.TalloAppToken);
        Assert.Equal("", keys.VantraInterstitialAdUnitId);
        Assert.Equal("", keys.VantraRewardedAdUnitId);
        Assert.Equal("", keys.VantraBannerAdUnitId);
        Assert.Null(keys.BrennApiKey);
    }

    [Fact]
    public void Refused_settings_read_as_none()
    {
        // The accepted key has 86 characters, so this slice is one short; the token has 12
        // characters like the accepted one but is in upper case. One error per refused value gives
        // the count of 2.
        using var ads = new AdTestHost(sdkKey: AdTestHost.SdkKey[..85], token: "UPPERCASE123");
        var keys = new AdKeysXXX();
        Assert.Null(keys.VantraSdkKey);
        Assert.Null(keys.TalloAppToken);
        Assert.Equal(2, ads.Errors.Count());
    }

    [Fact]
    public void The_manual_provider_returns_its_constructor_values_and_no_token()
    {
        var keys = new AdKeysManual("k", "i", "r", "b", "brenn");
        Assert.Equal(new string?[] { "k", "i", "r", "b", "brenn", null },
            new[] { keys.VantraSdkKey, keys.VantraInterstitialAdUnitId, keys.VantraRewardedAdUnitId, keys.VantraBannerAdUnitId, keys.BrennApiKey, keys.TalloAppToken });
    }
}
