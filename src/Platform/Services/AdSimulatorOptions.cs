using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Services;

/// <summary>How the offline ad SDK behaves. Times are unscaled seconds, probabilities 0..1.</summary>
public sealed class AdSimulatorOptions
{
    /// <summary>Delay from <see cref="IAdMediationSdk.InitializeSdk"/> to the initialised event.</summary>
    public float InitializationSeconds { get; set; } = 1f;

    /// <summary>Length of an interstitial or rewarded load.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Delay from creating a banner to its loaded event.</summary>
    public float BannerLoadSeconds { get; set; } = 0.5f;

    /// <summary>Chance that a full-screen load ends in a load failure ("no fill").</summary>
    public float LoadFailureProbability { get; set; } = 0.1f;

    /// <summary>Chance that showing a ready ad fails to display.</summary>
    public float DisplayFailureProbability { get; set; }

    /// <summary>How long an interstitial stays on screen before it closes by itself.</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    /// <summary>How long a rewarded ad plays; watching it to the end earns the reward.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Revenue of each impression in US dollars; 0 makes revenue events carry 0.</summary>
    public double RevenuePerImpression { get; set; } = 0.002;

    /// <summary>The consent state reported at initialisation; null reads <see cref="AdSettings.Current"/>.</summary>
    public ConsentDialogState? ConsentDialogState { get; set; }

    /// <summary>The font of the overlay's labels (banner, ad, debugger screen); null takes <see cref="AdSimulatorOverlay.DefaultFontPath"/> when fonts can be loaded, else draws the panels without text.</summary>
    public Font? Font { get; set; }

    /// <summary>Where draws come from; null reads <see cref="RandomSource.Current"/> at each draw.</summary>
    public IRandomSource? Random { get; set; }
}
