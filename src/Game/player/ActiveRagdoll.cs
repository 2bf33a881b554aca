using Ragdrag.Platform.Animation;

/// <summary>
/// A humanoid physics body that stands and moves by itself: a real body of rigid parts linked by
/// six-axis joints whose slerp drives follow an invisible, animated virtual body. Authored with
/// <see cref="SetComponent"/> (the author command), set up once by <see cref="Initialize"/>, then
/// every physics step it counts broken joints, tracks ground and air time, switches between
/// standing and fallen and lifts its head and feet while standing. The player's ragdolls get
/// <see cref="ManualUpdate"/> every frame, which keeps them on the play plane z = 0.
/// </summary>
public partial class ActiveRagdoll : Behaviour
{
    /// <summary>Seconds in the air after which a standing ragdoll counts as fallen, and on the ground after which a fallen one stands.</summary>
    private const float StateSwitchSeconds = 1f;
    /// <summary>Torque limit of the hips' drive to the world, N·m: enough to help it upright, too little to hold it up.</summary>
    private const float HipsDriveForce = 40f;
    /// <summary>Friction of every part after a forced death.</summary>
    private const float DeadFriction = 0.6f;
    /// <summary>Metres off the plane z = 0 that the frame step tolerates (the hips' plane joint holds them closer than this).</summary>
    public const float PlaneTolerance = 1e-4f;
    /// <summary>Low twist limit of the spine, degrees: it may bend back this far.</summary>
    private const float SpineLowXLimit = -50f;

    /// <summary>Number of broken joints at which the ragdoll counts as killed.</summary>
    public int killedCount = 1;
    /// <summary>Give every joint a physics break force of <see cref="breakJointForce"/>.</summary>
    public bool breakJoint;
    /// <summary>N: the mean force over one step that breaks a joint when <see cref="breakJoint"/> is on.</summary>
    public float breakJointForce;
    /// <summary>Let hard collisions break joints.</summary>
    public bool breakCollision;
    /// <summary>N: mean contact force over one step above which a collision breaks a joint.</summary>
    public float breakCollisionForce;
    /// <summary>Hard collisions with "Ground" objects may break joints too.</summary>
    public bool breakCollisionGround;
    /// <summary>The ragdoll is in its standing state.</summary>
    public bool standUp = true;
    /// <summary>The root of the physical body; holds the animator with the humanoid bone mapping.</summary>
    public SceneObject? realBody;
    /// <summary>The root of the animated copy of the skeleton; made by <see cref="SetComponent"/>.</summary>
    public SceneObject? virtualBody;
    public Animator? virtualAnimator;
    /// <summary>Every joint component of the real body, in hierarchy order; gathered by <see cref="SetComponent"/>.</summary>
    public ActiveRagdollJoint[] joints = [];
    /// <summary>N: upward force on the head while standing.</summary>
    public float headForce = 500f;
    /// <summary>N: upward force shared by the two feet while standing.</summary>
    public float footForce = 100f;
    public float staticFriction;
    public float dynamicFriction;
    public float footStaticFriction = 1f;
    public float footDynamicFriction = 1f;
    /// <summary>Put the head back on z = 0 every physics step.</summary>
    public bool headZ;
    /// <summary>Put the hips back on z = 0 every physics step.</summary>
    public bool hipsZ;
    /// <summary>Kept for templates; nothing reads it.</summary>
    public bool footZ;
    /// <summary>The ragdoll's own parts do not collide with each other.</summary>
    public bool ignoreCollider = true;
    /// <summary>A request to kill the ragdoll at its next physics step (the B key).</summary>
    public bool justRunBreak;
    /// <summary>The ragdoll is dead; never cleared again.</summary>
    public bool killed;
    /// <summary>An optional routine that the frame step advances.</summary>
    [NonSerialized] public ManualCoroutine? coGround;
    private bool initialized;
    // The break count the parts went limp for, or -1 once the whole body has.
    private int _limpState;
    /// <summary>N·m/rad: slerp-drive spring of every joint.</summary>
    public float spring;
    /// <summary>N·m·s/rad: slerp-drive damper of every joint.</summary>
    public float damper;
    /// <summary>N·m: slerp-drive torque limit of every joint but the hips.</summary>
    public float force = 100f;
    /// <summary>Angular motion of every joint but the hips, on all three axes.</summary>
    public ConfigurableJointMotion jointMotion = ConfigurableJointMotion.Locked;
    public ActiveRagdollJoint? hips;
    public ActiveRagdollJoint? head;
    public ActiveRagdollJoint? leftFoot;
    public ActiveRagdollJoint? rightFoot;
    /// <summary>Kept for templates; nothing reads or writes it.</summary>
    public bool ground;
    /// <summary>Seconds of continuous ground contact.</summary>
    public float groundTime;
    /// <summary>Seconds without ground contact.</summary>
    public float airTime;

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    internal bool IsInitialized => initialized;

    /// <summary>At level start: the set-up, unless it ran already.</summary>
    public void StartLevel()
    {
        if (!initialized) Initialize();
    }

    /// <summary>
    /// The run-time set-up, at most once: every joint gets its friction, collision filter, plane lock,
    /// drive, motions, projection, break settings and per-bone limits; the hips, head and feet are picked.
    /// </summary>
    internal void Initialize()
    {
        if (initialized) return;
        initialized = true;
        for (int i = 0; i < joints.Length; i++)
        {
            var j = joints[i];
            bool isFoot = j.bone is HumanoidBone.LeftFoot or HumanoidBone.RightFoot;
            j.collider!.material = new PhysicsMaterial
            {
                staticFriction = isFoot ? footStaticFriction : staticFriction,
                dynamicFriction = isFoot ? footDynamicFriction : dynamicFriction,
                frictionCombine = PhysicsMaterialCombine.Minimum,
            };
            if (ignoreCollider)
                for (int k = 0; k < joints.Length; k++)
                    if (k != i) Physics.IgnoreCollision(j.collider, joints[k].collider!);

            var joint = j.joint!;
            joint.zMotion = ConfigurableJointMotion.Locked;
            if (j.bone != HumanoidBone.Hips)
            {
                SetAngularMotion(joint, jointMotion);
                j.SetRotationDrive(spring, damper, force);
                j.SceneObject.AddComponent<PlayerHandTarget>();
            }
            else
            {
                hips = j;
                SetAngularMotion(joint, ConfigurableJointMotion.Free);
                j.SetRotationDrive(spring, damper, HipsDriveForce);
            }
            joint.projectionMode = JointProjectionMode.PositionAndRotation;
            joint.enablePreprocessing = false;
            if (breakJoint) joint.breakForce = breakJointForce;
            if (breakCollision) j.breakCollisionForce = breakCollisionForce;
            j.breakCollision = breakCollision;
            j.breakCollisionGround = breakCollisionGround;

            switch (j.bone)
            {
                case HumanoidBone.Spine:
                    joint.lowAngularXLimit = new SoftJointLimit(SpineLowXLimit);
                    LockAngularYZ(joint);
                    break;
                case HumanoidBone.Chest:
                    LockAngularYZ(joint);
                    break;
                case HumanoidBone.Head:
                    head = j;
                    LockAngularYZ(joint);
                    break;
                case HumanoidBone.LeftFoot:
                    leftFoot = j;
                    break;
                case HumanoidBone.RightFoot:
                    rightFoot = j;
                    break;
            }
        }
        bool allFromPose = virtualAnimator is not null;
        for (int i = 0; i < joints.Length; i++) allFromPose &= joints[i].FollowsPoseOf(virtualAnimator);
        // Nothing draws or reads the animated copy's bones but the parts, which now read the pose from its animator.
        if (allFromPose) virtualAnimator!.posesTransforms = false;
        if (joints.Length > 0 && (hips is null || head is null || leftFoot is null || rightFoot is null))
            Log.Error($"[ActiveRagdoll.Initialize] {SceneObject.Path}: the hips, head and both feet each need a joint; the missing ones get no lift and stay off the plane");
    }

    /// <summary>
    /// The frame step, once per frame for each of the player's ragdolls: keeps the hips and loose
    /// parts on z = 0. The hips go first: the parts hang below them in the hierarchy, so moving the
    /// hips afterwards would carry a broken-off foot off the plane again.
    /// </summary>
    public void ManualUpdate()
    {
        coGround?.MoveNext();
        PutOnPlane(hips);
        if (leftFoot is { breaked: true }) PutOnPlane(leftFoot);
        if (rightFoot is { breaked: true }) PutOnPlane(rightFoot);
        if (head is { breaked: true }) PutOnPlane(head);
    }

    /// <summary>
    /// Sets the part's world z to 0. Writing a transform teleports its body and every body below it,
    /// which drops their contacts (the feet would lose the ground for a step and the lift with it),
    /// so a part already within <see cref="PlaneTolerance"/> of the plane is left where it is.
    /// </summary>
    private static void PutOnPlane(ActiveRagdollJoint? part)
    {
        if (part is not null && MathF.Abs(part.Transform.Position.Z) > PlaneTolerance) part.SetPosZ(0f);
    }

    protected override void OnPhysicsStep()
    {
        if (!initialized) Initialize();
        if (justRunBreak) ForceDeath();

        SurveyPartsIfChanged();
        bool onGround = _anyGround;
        int breakCount = _brokenCount;
        if (breakCount >= killedCount) killed = true;
        int limpState = killed ? -1 : breakCount;
        if (limpState != _limpState) GoLimp(limpState);

        float dt = Time.DeltaTime;
        if (onGround)
        {
            groundTime += dt;
            airTime = 0f;
        }
        else
        {
            airTime += dt;
            groundTime = 0f;
        }

        if (standUp && airTime > StateSwitchSeconds)
        {
            standUp = false;
            groundTime = airTime = 0f;
        }
        else if (!standUp && groundTime > StateSwitchSeconds)
        {
            standUp = true;
            groundTime = airTime = 0f;
        }

        bool lift = !killed && standUp && breakCount == 0;
        float a = lift ? Math.Clamp(groundTime, 0f, 1f) : 0f;
        SetLifts(new Vector3(0f, a * headForce, 0f), new Vector3(0f, a * footForce * 0.5f, 0f));

        if (headZ) head?.SetPosZ(0f);
        if (hipsZ) hips?.SetPosZ(0f);

        // One update per ragdoll rather than one hook per part; parts that went limp above stop following now.
        SurveyPartsIfChanged();
        FollowAnimation();
    }

    // Broken parts and what hangs below them go limp, and all of a killed body, so a dead or
    // headless body falls instead of standing as a statue on its drives.
    private void GoLimp(int limpState)
    {
        _limpState = limpState;
        for (int i = 0; i < joints.Length; i++)
        {
            var part = joints[i];
            if (part.limp) continue;
            bool limp = killed;
            for (int k = 0; k < joints.Length && !limp; k++)
                limp = joints[k].breaked && part.Transform.IsChildOf(joints[k].Transform);
            if (limp) part.GoLimp();
        }
    }

    /// <summary>Kills the ragdoll now: every joint goes, every part turns slippery, and it counts as fallen.</summary>
    private void ForceDeath()
    {
        justRunBreak = false;
        killed = true;
        var material = new PhysicsMaterial { staticFriction = DeadFriction, dynamicFriction = DeadFriction };
        for (int i = 0; i < joints.Length; i++)
        {
            joints[i].DestroyJoint();
            joints[i].collider!.material = material;
        }
        coGround = null;
        standUp = false;
    }

    // A standing ragdoll's lift stays the same for most steps, and nothing but the ragdoll writes
    // its lifts, so the same lifts as last step's need not even be looked at.
    private void SetLifts(Vector3 headLift, Vector3 footLift)
    {
        if (_liftsWritten && IsSameBits(headLift, _headLiftWritten) && IsSameBits(footLift, _footLiftWritten)) return;
        SetLift(_headLift, headLift);
        SetLift(_leftFootLift, footLift);
        SetLift(_rightFootLift, footLift);
        _headLiftWritten = headLift;
        _footLiftWritten = footLift;
        _liftsWritten = true;
    }

    private static void SetLift(ConstantForce? constant, Vector3 lift)
    {
        if (constant is not null) constant.force = lift;
    }

    private static bool IsSameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static void SetAngularMotion(ConfigurableJoint joint, ConfigurableJointMotion motion)
    {
        joint.angularXMotion = motion;
        joint.angularYMotion = motion;
        joint.angularZMotion = motion;
    }

    /// <summary>The torso and head bend about joint x only: no twist about y, no sideways bend about z.</summary>
    private static void LockAngularYZ(ConfigurableJoint joint)
    {
        joint.angularYMotion = ConfigurableJointMotion.Locked;
        joint.angularZMotion = ConfigurableJointMotion.Locked;
    }
}
