using Ragdrag.Platform.Animation;

/// <summary>
/// The last drive target worked out for one bone, with the four rotations it came from. Copies of one
/// ragdoll playing one pose in step (a crowd) turn each bone the same way, so one part's answer
/// serves the same part of the next copy; any other input is worked out afresh. Reuse happens only
/// when every input is the same bit for bit, so a target never differs from a fresh one.
/// </summary>
internal struct FollowMemo
{
    private Quaternion jointToWorld, pose, start, worldToJoint;
    private bool isSet;

    /// <summary>The target of the inputs last moved to.</summary>
    public Quaternion Target { get; private set; }

    // One table per thread: engines on different threads (the tests) never share one.
    [ThreadStatic] private static FollowMemo[]? perThread;

    /// <summary>This thread's table, one entry per humanoid bone number.</summary>
    public static Span<FollowMemo> For() => perThread ??= new FollowMemo[(int)HumanoidBone.LastBone];

    /// <summary>The joint's target rotation for a part: the bone's turn away from its rest pose, in the joint's frame.</summary>
    public static Quaternion TargetOf(Quaternion jointToWorld, Quaternion bonePose, Quaternion start, Quaternion worldToJoint)
        => jointToWorld * Quaternion.Inverse(bonePose) * start * worldToJoint;

    /// <summary>Makes <see cref="Target"/> the target of these inputs, working it out only when one of them differs from the last.</summary>
    public void MoveTo(Quaternion jointToWorld, Quaternion bonePose, Quaternion start, Quaternion worldToJoint)
    {
        if (isSet && Rotations.AreIdentical(bonePose, pose) && Rotations.AreIdentical(jointToWorld, this.jointToWorld)
            && Rotations.AreIdentical(start, this.start) && Rotations.AreIdentical(worldToJoint, this.worldToJoint)) return;
        this.jointToWorld = jointToWorld;
        pose = bonePose;
        this.start = start;
        this.worldToJoint = worldToJoint;
        Target = TargetOf(jointToWorld, bonePose, start, worldToJoint);
        isSet = true;
    }
}
