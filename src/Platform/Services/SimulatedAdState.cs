namespace Ragdrag.Platform.Services;

/// <summary>Where one simulated ad unit stands: NotLoaded → Loading → Ready → Showing → NotLoaded.</summary>
public enum SimulatedAdState
{
    /// <summary>Nothing loaded: never asked, used up by a show, or the last load failed.</summary>
    NotLoaded,
    /// <summary>A load runs; it ends in Ready or, with the failure probability, back in NotLoaded.</summary>
    Loading,
    /// <summary>An ad is loaded (a banner: its view has content).</summary>
    Ready,
    /// <summary>A full-screen ad is on screen until its display time ran out.</summary>
    Showing,
}
