/// <summary>
/// A belt: every body that touches its colliders is carried along the object's x axis toward
/// <see cref="speed"/>. Bodies are gathered by the collision hooks of one step and pushed in the
/// physics step before the next. The slats under <see cref="slats"/>, if set, run with the belt.
/// </summary>
public class Conveyor : Behaviour
{
    /// <summary>Belt speed along the object's +x axis, m/s; negative runs it the other way.</summary>
    public float speed = 1.5f;

    /// <summary>
    /// Per second: how quickly a touching body takes up the belt's speed. At 60 or more it takes the
    /// whole speed every step, and only the step's friction with the (still) belt surface holds it back
    /// by about friction × g × step (0.1 m/s at the default friction); lower values let it slip more.
    /// </summary>
    public float grip = 60f;

    /// <summary>Visual slats, children of this transform, slid along local x and wrapped over <see cref="slatSpan"/>.</summary>
    public Transform? slats;

    /// <summary>Length in the slats' local x over which they run and wrap around.</summary>
    public float slatSpan = 1f;

    private readonly List<Rigidbody> _riders = new();

    protected override void OnCollisionEnter(Collision collision) => AddRider(collision.Rigidbody);

    protected override void OnCollisionStay(Collision collision) => AddRider(collision.Rigidbody);

    private void AddRider(Rigidbody? body)
    {
        if (body is { isKinematic: false } && !_riders.Contains(body)) _riders.Add(body);
    }

    protected override void OnPhysicsStep()
    {
        var direction = Transform.Right;
        float share = MathF.Min(1f, grip * Time.DeltaTime);
        for (int i = 0; i < _riders.Count; i++)
        {
            var body = _riders[i];
            if (!body.IsActiveAndEnabled) continue;
            float along = Vector3.Dot(body.Velocity, direction);
            body.AddForce(direction * ((speed - along) * share), ForceMode.VelocityChange);
        }
        _riders.Clear();
    }

    protected override void OnFrame()
    {
        if (slats is null || slatSpan <= 0f) return;
        float step = speed * Time.DeltaTime / MathF.Max(1e-4f, slats.LossyScale.X);
        float half = slatSpan * 0.5f;
        for (int i = 0; i < slats.ChildCount; i++)
        {
            var slat = slats.GetChild(i);
            var p = slat.LocalPosition;
            float x = p.X + step;
            x = x - MathF.Floor((x + half) / slatSpan) * slatSpan;
            slat.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }
}
