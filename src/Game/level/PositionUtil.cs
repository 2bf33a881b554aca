/// <summary>Conversions between world, screen and UI-canvas positions.</summary>
public static class PositionUtil
{
    /// <summary>A screen point as a local point of <paramref name="rectTransform"/> on a canvas drawn over the screen; (0, 0) when it cannot be mapped.</summary>
    public static Vector2 ScreenPositionToCanvasOverlayLocalPosition(RectTransform rectTransform, Vector2 screenPosition)
        => rectTransform.TryScreenPointToLocalPoint(screenPosition, out var local) ? local : Vector2.Zero;

    /// <summary>The screen position in pixels of a world point through <paramref name="camera"/>; on an overlay canvas also its canvas position.</summary>
    public static Vector2 WorldPositionToCanvasOverlayPosition(Camera camera, Vector3 worldPosition)
    {
        var screen = camera.WorldToScreenPoint(worldPosition);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// The world point (x, y, 0) as a local point of <paramref name="rectTransform"/>: first its screen
    /// point through <paramref name="camera"/>, then that point in the rect. Canvases here are always
    /// drawn over the screen, so the second mapping needs no camera. (0, 0) when it cannot be mapped.
    /// </summary>
    public static Vector2 WorldPositionToCanvasScreenLocalPosition(Camera camera, RectTransform rectTransform, Vector2 worldPosition)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(worldPosition.X, worldPosition.Y, 0f));
        return rectTransform.TryScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local) ? local : Vector2.Zero;
    }
}
