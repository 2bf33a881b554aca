/// <summary>
/// Moves its object back and forth between two marker points: a triangle wave of game time that
/// goes start → end → start every 2 / <see cref="Speed"/> seconds, with both markers read each frame.
/// Without both markers it logs one error and stays where it is.
/// </summary>
public class AutoMove : Behaviour
{
    /// <summary>Legs per second (one leg is start to end).</summary>
    public float Speed = 1f;
    public Transform? PointStart;
    public Transform? PointEnd;

    private bool _reported;

    protected override void OnStart()
    {
        if (HasMarkers()) Transform.Position = PointStart!.Position;
        else ReportMissingMarkers();
    }

    protected override void OnFrame()
    {
        if (!HasMarkers())
        {
            ReportMissingMarkers();
            return;
        }
        float u = Time.GameTime * Speed;
        float p = Math.Clamp(u - MathF.Floor(u / 2f) * 2f, 0f, 2f);
        float f = Math.Clamp(1f - MathF.Abs(p - 1f), 0f, 1f);
        var start = PointStart!.Position;
        Transform.Position = start + (PointEnd!.Position - start) * f;
    }

    private bool HasMarkers() => IsSet(PointStart) && IsSet(PointEnd);

    private static bool IsSet(Transform? marker) => marker is { IsDestroyed: false };

    private void ReportMissingMarkers()
    {
        if (_reported) return;
        _reported = true;
        string missing = !IsSet(PointStart) && !IsSet(PointEnd) ? "PointStart and PointEnd" : !IsSet(PointStart) ? "PointStart" : "PointEnd";
        Log.Error($"[AutoMove] '{SceneObject.Path}' has no {missing} marker; it stays where it is.");
    }
}
