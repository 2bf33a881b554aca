namespace Ragdrag.Platform.Services;

/// <summary>The kinds of ads an ad unit serves.</summary>
public enum AdFormat
{
    /// <summary>A strip at the top or bottom of the screen, shown while the game runs.</summary>
    Banner,
    /// <summary>A full-screen ad between moments of play.</summary>
    Interstitial,
    /// <summary>A full-screen ad that grants a reward when watched to the end.</summary>
    Rewarded,
}
