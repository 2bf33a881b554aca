using Ragdrag.Platform.Content;

/// <summary>
/// Swings its renderer's colour between <see cref="color"/> and <see cref="peakColor"/> over game time,
/// so a hazard (lava, water) reads as alive rather than as a plain slab; it stands still with the game.
/// </summary>
public class Glow : Behaviour
{
    /// <summary>The colour at the trough of the swing.</summary>
    public Color color = new(0.85f, 0.2f, 0.05f, 0.95f);

    /// <summary>The colour at the peak of the swing.</summary>
    public Color peakColor = new(1f, 0.75f, 0.2f, 0.95f);

    /// <summary>Seconds of game time for one trough-peak-trough swing.</summary>
    [ValueRange(0.05, 60)]
    public float period = 1.2f;

    private Renderer? _renderer;

    protected override void OnStart() => _renderer = SceneObject.GetComponent<Renderer>();

    protected override void OnFrame()
    {
        if (_renderer is null) return;
        float f = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * Time.GameTime / period);
        _renderer.color = Color.Lerp(color, peakColor, f);
    }
}
