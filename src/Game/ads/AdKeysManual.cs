/*
 * Holds the four ad mediation values and the second service's API key that its constructor
 * receives, and hands them back through the overrides of AdKeys. Null and empty strings are
 * accepted and returned as given, so whoever reads a key has to test it. TalloAppToken is not
 * overridden and keeps the base's null.
 */
namespace Orvane;

/// <summary>Keys given in code, for a tool or a test that constructs them; never chosen by <see cref="AdKeys.Instantiate"/>.</summary>
public class AdKeysManual : AdKeys
{
    private readonly string? vantraSdkKey;
    private readonly string? vantraInterstitialAdUnitId;
    private readonly string? vantraRewardedAdUnitId;
    private readonly string? vantraBannerAdUnitId;
    private readonly string? brennApiKey;

    public AdKeysManual(string? vantraSdkKey, string? vantraInterstitialAdUnitId, string? vantraRewardedAdUnitId, string? vantraBannerAdUnitId, string? brennApiKey)
    {
        this.vantraSdkKey = vantraSdkKey;
        this.vantraInterstitialAdUnitId = vantraInterstitialAdUnitId;
        this.vantraRewardedAdUnitId = vantraRewardedAdUnitId;
        this.vantraBannerAdUnitId = vantraBannerAdUnitId;
        this.brennApiKey = brennApiKey;
    }

    public override string? VantraSdkKey => vantraSdkKey;
    public override string? VantraInterstitialAdUnitId => vantraInterstitialAdUnitId;
    public override string? VantraRewardedAdUnitId => vantraRewardedAdUnitId;
    public override string? VantraBannerAdUnitId => vantraBannerAdUnitId;
    public override string? BrennApiKey => brennApiKey;
}
