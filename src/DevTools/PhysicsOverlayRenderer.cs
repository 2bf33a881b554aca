using Raylib_cs;

namespace Ragdrag.DevTools;

/// <summary>
/// Draws a <see cref="PhysicsOverlay"/> of the main camera's view over the scene, with a one-line
/// key of its colours along the top, beside the frame rate. Allocates nothing once its buffers have grown.
/// </summary>
public sealed class PhysicsOverlayRenderer(PhysicsOverlay overlay, OverlayFont font, params (string Word, Color Color)[] markerKey) : IOverlayRenderer
{
    private const float LineWidth = 1.5f;

    private readonly (string Word, Color Color)[] key = [.. baseKey, .. markerKey];

    private static readonly (string Word, Color Color)[] baseKey =
    [
        ("F1", new Color(1f, 1f, 1f, 1f)),
        ("static", PhysicsOverlay.StaticColor),
        ("body", PhysicsOverlay.BodyColor),
        ("trigger", PhysicsOverlay.TriggerColor),
        ("wall", PhysicsOverlay.WallColor),
        ("joint", new Color(0.2f, 1f, 0.2f, 1f)),
        ("load", new Color(1f, 0.2f, 0.2f, 1f)),
        ("contact", PhysicsOverlay.ContactColor),
    ];

    /// <summary>Drawn (and built) only while true.</summary>
    public bool IsVisible { get; set; }

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        if (!IsVisible) return;
        overlay.Build(scene, scene.Rendering.MainCamera);
        foreach (ref readonly var s in overlay.Segments)
            DrawLineEx(Flip(s.A, screenHeight), Flip(s.B, screenHeight), LineWidth, s.Color.ToNative());
        foreach (ref readonly var d in overlay.Dots)
            DrawCircleV(Flip(d.At, screenHeight), d.Radius, d.Color.ToNative());

        float x = 92f, y = 6f;
        DrawRectangle((int)x - 4, (int)y - 2, (int)KeyWidth() + 8, (int)font.Size + 4, new RColor(0, 0, 0, 150));
        for (int i = 0; i < key.Length; i++)
        {
            font.Draw(key[i].Word, x, y, key[i].Color.ToNative());
            x += font.Measure(key[i].Word) + 7f;
        }
    }

    private float KeyWidth()
    {
        float width = 0f;
        for (int i = 0; i < key.Length; i++) width += font.Measure(key[i].Word) + 7f;
        return width;
    }

    private static Vector2 Flip(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);
}
