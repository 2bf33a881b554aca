namespace Ragdrag.Platform.Services;

/// <summary>One ad unit as the offline simulator keeps it; the overlay and the debugger screen read it.</summary>
public sealed class SimulatedAdUnit
{
    internal SimulatedAdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    /// <summary>The ad unit identifier.</summary>
    public string Id { get; }

    /// <summary>What the unit serves.</summary>
    public AdFormat Format { get; }

    /// <summary>Where the unit stands.</summary>
    public SimulatedAdState State { get; internal set; }

    /// <summary>Banners: shown by the game (drawn once loaded).</summary>
    public bool IsBannerVisible { get; internal set; }

    /// <summary>Banners: where the view sits.</summary>
    public BannerPosition BannerPosition { get; internal set; }

    /// <summary>Banners: the colour of the strip around the banner.</summary>
    public Color BannerBackgroundColor { get; internal set; } = Color.Clear;

    /// <summary>The error of the last failed load or display, null after a success.</summary>
    public AdErrorInfo? LastError { get; internal set; }

    /// <summary>Seconds left of the running load or display.</summary>
    internal float Timer;

    /// <summary>Banners: the revenue of the first impression was reported.</summary>
    internal bool HasPaidImpression;

    /// <summary>A show waits for the next tick (display or display failure).</summary>
    internal bool IsShowRequested;

    /// <summary>A display failure to report at the next tick (shown while not ready).</summary>
    internal AdErrorInfo? PendingDisplayFailure;

    /// <summary>A load that fails at its end whatever the draw (asked before initialisation).</summary>
    internal AdErrorInfo? ForcedLoadFailure;

    public override string ToString() => $"{Format} {Id}: {State}";
}
