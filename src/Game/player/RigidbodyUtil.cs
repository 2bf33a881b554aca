/// <summary>Carries <see cref="TorqueSpring"/>; instances have no state.</summary>
public class RigidbodyUtil : Behaviour
{
    /// <summary>
    /// The turn that would make <paramref name="transform"/> face <paramref name="targetPosition"/>
    /// with its own up kept as the up hint: the rotation axis scaled by the sine of half the angle,
    /// the shorter way round (zero when it already faces the target, at most length 1). With
    /// <paramref name="world"/> false and a parent, the direction is first turned by the parent's
    /// world rotation. A caller scales it by a gain and applies it as a torque.
    /// </summary>
    public static Vector3 TorqueSpring(Transform transform, Vector3 targetPosition, bool world)
    {
        var direction = targetPosition - transform.Position;
        if (!world && transform.Parent is { } parent) direction = Vector3.Transform(direction, parent.Rotation);
        var up = transform.TransformVector(Vector3.UnitY);
        var look = Rotations.LookRotation(direction, up);
        var turn = look * Quaternion.Inverse(transform.Rotation);
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        return turn.W < 0f ? -axis : axis;
    }
}
