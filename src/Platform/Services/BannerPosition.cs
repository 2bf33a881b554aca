namespace Ragdrag.Platform.Services;

/// <summary>Where a banner view sits on the screen.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
