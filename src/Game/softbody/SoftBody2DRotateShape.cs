/// <summary>
/// Spins a body's shape targets about its rest centre at a constant rate, so that a body whose
/// targets are not recomputed each step (<see cref="SoftBody2DShape.shapeMove"/> off) turns in place.
/// Works from its own frame hook; on a body with <c>shapeMove</c> on, the next clear overwrites it.
/// </summary>
public class SoftBody2DRotateShape : Behaviour
{
    public SoftBody2DShape? shape;

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float rotateSpeed;

    // Current angle in degrees, kept in [0, 360].
    private float angle;

    protected override void OnStart()
    {
        if (shape is null) Log.Error($"[SoftBody2DRotateShape] '{SceneObject.Path}' has no shape to turn; set its shape field.");
    }

    protected override void OnFrame()
    {
        if (shape is null) return;
        float t = angle + Time.DeltaTime * rotateSpeed;
        angle = Math.Clamp(t - MathF.Floor(t / 360f) * 360f, 0f, 360f);
        shape.PlaceTargets(shape.rawCX, shape.rawCY, angle);
    }
}
