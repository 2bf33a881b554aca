/// <summary>
/// Turns its body about one axis through a pivot, within limits: a door, a flap, a seesaw, a
/// drawbridge. At start it ties the <see cref="Rigidbody"/> on its object to the world with a hinge
/// joint made from the pose at that moment; while <see cref="locked"/> the hinge holds that pose.
/// A pressure plate can unlock it (a trap door that falls open); a locked body never catches on the
/// static pieces it touches at start.
/// </summary>
public class LevelHinge : Behaviour
{
    /// <summary>The hinge point in the object's local space (scaled with it).</summary>
    public Vector3 pivot;

    /// <summary>The hinge axis in the object's local space; +z turns the body in the play plane.</summary>
    public Vector3 axis = Vector3.UnitZ;

    /// <summary>Degrees the body may turn from its start pose each way (a right-hand turn about <see cref="axis"/> is positive).</summary>
    public float minAngle = -90f;
    /// <inheritdoc cref="minAngle"/>
    public float maxAngle = 90f;

    /// <summary>N·m per radian pulling the body back to its start pose; 0 lets it hang free.</summary>
    public float returnSpring;

    /// <summary>N·m·s per radian slowing the turn.</summary>
    public float damper;

    /// <summary>The hinge holds its start pose until unlocked.</summary>
    public bool locked;

    private ConfigurableJoint? _joint;

    /// <summary>The joint that makes the hinge, once the start hook has run.</summary>
    public ConfigurableJoint? Joint => _joint;

    /// <summary>Locks the hinge in its start pose or lets it turn again.</summary>
    public void SetLocked(bool value)
    {
        locked = value;
        if (_joint is not null) _joint.angularXMotion = value ? ConfigurableJointMotion.Locked : ConfigurableJointMotion.Limited;
    }

    protected override void OnStart()
    {
        var joint = SceneObject.AddComponent<ConfigurableJoint>();
        joint.anchor = pivot;
        joint.axis = axis;
        // Any axis not parallel to the hinge completes the joint frame.
        joint.secondaryAxis = MathF.Abs(Vector3.Dot(Vector3.Normalize(axis), Vector3.UnitY)) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        joint.lowAngularXLimit = new SoftJointLimit(minAngle);
        joint.highAngularXLimit = new SoftJointLimit(maxAngle);
        if (returnSpring > 0f || damper > 0f)
        {
            joint.rotationDriveMode = RotationDriveMode.Slerp;
            joint.slerpDrive = new JointDrive(returnSpring, damper);
        }
        _joint = joint;
        SetLocked(locked);
        if (locked) IgnoreTouchingStatics();
    }

    /// <summary>Metres of closeness that count as touching.</summary>
    private const float TouchMargin = 0.01f;

    // A locked body set flush between static pieces (a trap door in the floor) would catch on their
    // edges as it turns and stay shut until a weight forced it through; it ignores what it touches at start.
    private void IgnoreTouchingStatics()
    {
        var own = SceneObject.GetComponentsInChildren<Collider>();
        var all = Transform.Root.SceneObject.GetComponentsInChildren<Collider>();
        for (int i = 0; i < own.Length; i++)
        {
            var near = own[i].Bounds;
            var min = near.Min - new Vector3(TouchMargin);
            var max = near.Max + new Vector3(TouchMargin);
            for (int k = 0; k < all.Length; k++)
            {
                var other = all[k];
                if (other.isTrigger || other.AttachedRigidbody is not null) continue;
                var b = other.Bounds;
                if (b.Max.X < min.X || b.Min.X > max.X || b.Max.Y < min.Y || b.Min.Y > max.Y || b.Max.Z < min.Z || b.Min.Z > max.Z) continue;
                Physics.IgnoreCollision(own[i], other);
            }
        }
    }
}
