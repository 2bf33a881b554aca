namespace Ragdrag.Platform.Services;

/// <summary>The kinds of ads an ad unit serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
