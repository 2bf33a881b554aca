/// <summary>
/// A level's playable frame: what the camera shows of the play plane z = 0, grown by <see cref="margin"/>.
/// With <see cref="fails"/> on, a living ragdoll of the player whose hips stay outside it for
/// <see cref="seconds"/> fails the level ("He fell off the world"). Off by default.
/// </summary>
[Serializable]
public class PlayFrame
{
    /// <summary>Leaving the frame for good fails the level.</summary>
    public bool fails;

    /// <summary>Metres beyond the visible edges that still count as inside.</summary>
    public float margin = 1f;

    /// <summary>Seconds outside that count as for good.</summary>
    public float seconds = 1f;

    private float _outside;

    /// <summary>Seconds some ragdoll has been outside so far.</summary>
    public float OutsideSeconds => _outside;

    /// <summary>Once per frame of play: true when a ragdoll has now been outside for good.</summary>
    public bool Left(Level level, float deltaTime)
    {
        if (!fails || level.player is not { } player || level.camera?.mainCamera is not { } camera) return false;
        var (min, max) = Visible(camera);
        min -= new Vector2(margin);
        max += new Vector2(margin);
        bool outside = false;
        var ragdolls = player.ragdolls;
        for (int i = 0; i < ragdolls.Length && !outside; i++)
        {
            if (ragdolls[i].killed || ragdolls[i].hips is not { } hips) continue;
            var p = hips.Transform.Position;
            outside = p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y;
        }
        _outside = outside ? _outside + deltaTime : 0f;
        return _outside >= seconds;
    }

    // The bounding box of the four screen corners on the play plane.
    private static (Vector2 min, Vector2 max) Visible(Camera camera)
    {
        var screen = Engine.Current.Screen;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 4; corner++)
        {
            var ray = camera.ScreenPointToRay(new Vector2((corner & 1) * screen.Width, (corner >> 1) * screen.Height));
            var hit = RaycastUtil.Plane(ray.Origin, ray.Direction, Vector3.Zero, Vector3.UnitZ);
            min = Vector2.Min(min, new Vector2(hit.X, hit.Y));
            max = Vector2.Max(max, new Vector2(hit.X, hit.Y));
        }
        return (min, max);
    }
}
