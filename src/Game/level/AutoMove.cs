/// <summary>
/// Moves its object back and forth between two marker points: a triangle wave of game time that
/// goes start → end → start every 2 / <see cref="Speed"/> seconds, with both markers read each frame.
/// </summary>
public class AutoMove : Behaviour
{
    /// <summary>Legs per second (one leg is start to end).</summary>
    public float Speed = 1f;
    public Transform? PointStart;
    public Transform? PointEnd;

    protected override void OnStart() => Transform.Position = PointStart!.Position;

    protected override void OnFrame()
    {
        float u = Time.GameTime * Speed;
        float p = Math.Clamp(u - MathF.Floor(u / 2f) * 2f, 0f, 2f);
        float f = Math.Clamp(1f - MathF.Abs(p - 1f), 0f, 1f);
        var start = PointStart!.Position;
        Transform.Position = start + (PointEnd!.Position - start) * f;
    }
}
