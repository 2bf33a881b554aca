using Ragdrag.Platform.Services;

namespace Orvane;

/// <summary>
/// This build's key provider. The SDK key and the attribution token are build configuration, read
/// from the settings (<see cref="AdSettings"/>: environment variables or the git-ignored settings file),
/// so no secret lives in the code; a value of the wrong form was refused there and reads as none.
/// The build has no ad units.
/// </summary>
public class AdKeysXXX : AdKeys
{
    public override string? VantraSdkKey => AdSettings.Current.SdkKey;
    public override string? VantraInterstitialAdUnitId => "";
    public override string? VantraRewardedAdUnitId => "";
    public override string? VantraBannerAdUnitId => "";
    public override string? TalloAppToken => AdSettings.Current.AttributionToken;
}
