using Ragdrag.Platform.Animation;

/// <summary>
/// The per-bone part of an active ragdoll, on each body part that carries a six-axis joint. Every
/// physics step its ragdoll turns the matching bone of the animated virtual body into the joint's
/// target rotation, so the slerp drive pulls the part after the animation; the ragdoll keeps a copy
/// of what that reads and takes it again whenever the part reports a change (<see cref="owner"/>). It
/// also notes ground contact, breaks the joint on a hard enough collision (or when the physics engine
/// breaks it) and makes a broken-off part slippery. Wired by <see cref="SetComponent"/> while the
/// ragdoll is authored; the ragdoll's set-up copies the drive and break settings in. The wiring
/// (target, bone, rest pose and joint frame) is read again only when the ragdoll surveys its parts.
/// </summary>
public class ActiveRagdollJoint : Behaviour
{
    /// <summary>Friction of a part that has broken off (static and dynamic).</summary>
    private const float BrokenFriction = 0.6f;

    public Rigidbody? rigidbody;
    public Collider? collider;
    /// <summary>The virtual body's bone whose local rotation this joint follows.</summary>
    public Transform? target;
    /// <summary>The joint on this part; empty once it has been destroyed.</summary>
    public ConfigurableJoint? joint;
    public HumanoidBone bone;
    /// <summary>The lift the ragdoll sets on the head and feet (zero on the other parts).</summary>
    public ConstantForce? constantForce;
    /// <summary>This part's local rotation when it was wired: its rest pose.</summary>
    public Quaternion startLocalRotation = Quaternion.Identity;
    public Quaternion worldToJointSpace = Quaternion.Identity;
    public Quaternion jointToWorldSpace = Quaternion.Identity;
    [Serialized("ground")] private bool storedGround;
    [Serialized("breaked")] private bool storedBreaked;
    /// <summary>A hard collision may break this joint.</summary>
    public bool breakCollision;
    /// <summary>A hard collision with a "Ground" object may break it too.</summary>
    public bool breakCollisionGround;
    /// <summary>Mean contact force over one step, N, above which a collision breaks the joint.</summary>
    public float breakCollisionForce;
    [Serialized("limp")] private bool storedLimp;

    /// <summary>The part touches an object whose name contains "Ground" (any of them: it holds across the seam of two pieces).</summary>
    public bool ground { get => storedGround; set => SetState(ref storedGround, value); }

    /// <summary>The part has broken off.</summary>
    public bool breaked { get => storedBreaked; set => SetState(ref storedBreaked, value); }

    /// <summary>The part has gone limp: its drive no longer follows the animation.</summary>
    public bool limp { get => storedLimp; set => SetState(ref storedLimp, value); }

    /// <summary>The ragdoll whose step keeps this part's flags and follow data (set when it surveys its parts); told of each change.</summary>
    internal ActiveRagdoll? owner;

    /// <summary>N·m·s/rad left on a limp part's drive: a little joint friction, so it sways rather than flails.</summary>
    public const float LimpDamper = 5f;

    // Each touching pair of this part's collider and a ground collider; ground holds while one remains.
    private readonly List<(Collider Part, Collider Ground)> _groundContacts = new(4);

    /// <summary>
    /// Authoring: wires this part to <paramref name="joint"/> and the virtual bone
    /// <paramref name="targetTransform"/>, takes the rest pose and the joint frame, and makes sure the
    /// part has its constant-force component. Running it again gives the same wiring: the
    /// constant force wired before is kept rather than a second one added.
    /// </summary>
    public void SetComponent(ConfigurableJoint joint, Transform? targetTransform, HumanoidBone bone)
    {
        target = targetTransform;
        this.joint = joint;
        this.bone = bone;
        joint.rotationDriveMode = RotationDriveMode.Slerp;
        rigidbody = SceneObject.GetComponent<Rigidbody>();
        collider = SceneObject.GetComponent<Collider>();
        startLocalRotation = joint.Transform.LocalRotation;

        var a = joint.axis;
        var s = joint.secondaryAxis;
        var forward = NormalizeOrZero(Vector3.Cross(a, s));
        var up = NormalizeOrZero(Vector3.Cross(forward, a));
        worldToJointSpace = Rotations.LookRotation(forward, up);
        jointToWorldSpace = Quaternion.Inverse(worldToJointSpace);

        if (constantForce is null || constantForce.SceneObject != SceneObject) constantForce = SceneObject.AddComponent<ConstantForce>();
        owner?.NotePartChanged();
    }

    /// <summary>Sets the slerp drive's spring (N·m/rad), damper (N·m·s/rad) and torque limit (N·m), keeping its other settings.</summary>
    public void SetRotationDrive(float spring, float damper, float force)
    {
        var drive = joint!.slerpDrive;
        drive.positionSpring = spring;
        drive.positionDamper = damper;
        drive.maximumForce = force;
        joint.slerpDrive = drive;
    }

    /// <summary>Stops the drive following the animation: no spring, only a little damping.</summary>
    public void GoLimp()
    {
        limp = true;
        if (HasJoint) SetRotationDrive(0f, LimpDamper, joint!.slerpDrive.maximumForce);
    }

    /// <summary>True while the joint is still there to drive.</summary>
    public bool HasJoint => joint is { IsDestroyed: false, IsBroken: false };

    /// <summary>Takes the joint out of the physics at once (its component goes at the end of the frame) and forgets it.</summary>
    public void DestroyJoint()
    {
        if (joint is null) return;
        if (!joint.IsDestroyed)
        {
            joint.Enabled = false;
            SceneObject.Destroy(joint);
        }
        joint = null;
        owner?.NotePartChanged();
    }

    /// <summary>The target is the bone the virtual animator poses for this part, so its pose can be read there (see <see cref="FollowsPoseOf"/>).</summary>
    internal bool FollowsPose { get; private set; }

    /// <summary>True when <paramref name="animator"/> poses this part's target as its bone (then the ragdoll's step reads the pose from it).</summary>
    internal bool FollowsPoseOf(Animator? animator)
    {
        FollowsPose = animator is not null && target is not null && animator.GetBoneTransform(bone) == target;
        owner?.NotePartChanged();
        return FollowsPose;
    }

    protected override void OnEnable() => owner?.NotePartChanged();

    protected override void OnDisable() => owner?.NotePartChanged();

    protected override void OnStoredFieldsWritten() => owner?.NotePartChanged();

    private void SetState(ref bool state, bool value)
    {
        if (state == value) return;
        state = value;
        owner?.NotePartChanged();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        bool hard = breakCollision && collision.Impulse.Length() / Time.FixedDeltaTime > breakCollisionForce;
        if (other.Name.Contains("Ground", StringComparison.Ordinal))
        {
            var contact = (collision.ThisCollider, collision.Collider);
            if (!_groundContacts.Contains(contact)) _groundContacts.Add(contact);
            ground = true;
            hard = hard && breakCollisionGround;
        }
        if (!hard || other.Name.Contains("Wall", StringComparison.Ordinal) || other.GetComponentInParent<ActiveRagdoll>() is not null) return;
        Log.Info("--------");
        Log.Info(SceneObject.Name);
        Log.Info(other.Name);
        DestroyJoint();
        OnBreak();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!collision.SceneObject.Name.Contains("Ground", StringComparison.Ordinal)) return;
        _groundContacts.Remove((collision.ThisCollider, collision.Collider));
        // A collider destroyed while touching may never report its exit; it touches nothing any more.
        for (int i = _groundContacts.Count - 1; i >= 0; i--)
            if (_groundContacts[i].Part.IsDestroyed || _groundContacts[i].Ground.IsDestroyed) _groundContacts.RemoveAt(i);
        ground = _groundContacts.Count > 0;
    }

    /// <summary>The physics engine broke the joint (its break force was exceeded) and removed it.</summary>
    protected override void OnJointBreak(float breakForce)
    {
        joint = null;
        owner?.NotePartChanged();
        OnBreak();
    }

    private void OnBreak()
    {
        breaked = true;
        var material = new PhysicsMaterial { staticFriction = BrokenFriction, dynamicFriction = BrokenFriction };
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders);
        for (int i = 0; i < colliders.Count; i++) colliders[i].material = material;
    }

    private static Vector3 NormalizeOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 0.00001f ? Vector3.Zero : v / length;
    }
}
