/// <summary>
/// Swings its object to and fro about one of its own axes like a pendulum: the angle from the pose
/// at start is <see cref="amplitude"/> × sin(2π (game time / <see cref="period"/> + <see cref="phase"/>)).
/// Put a kinematic body on it (a hammer) and it pushes whatever it meets.
/// </summary>
public class AutoSwing : Behaviour
{
    /// <summary>Largest angle from the start pose, degrees.</summary>
    public float amplitude = 60f;

    /// <summary>Seconds for one full swing there and back.</summary>
    public float period = 2f;

    /// <summary>Share of a period by which the swing is ahead (0.25 starts at the far right-hand end).</summary>
    public float phase;

    /// <summary>The axis in the object's own frame.</summary>
    public Vector3 axis = Vector3.UnitZ;

    private Quaternion _rest = Quaternion.Identity;

    protected override void OnStart()
    {
        _rest = Transform.LocalRotation;
        OnFrame();
    }

    protected override void OnFrame()
    {
        float angle = amplitude * MathF.Sin(2f * MathF.PI * (Time.GameTime / period + phase));
        Transform.LocalRotation = Quaternion.Normalize(_rest * Rotations.AngleAxis(angle, axis));
    }
}
