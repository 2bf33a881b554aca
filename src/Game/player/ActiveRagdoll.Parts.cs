using Ragdrag.Platform.Animation;

// What the step keeps of its parts: their ground and break flags summed up and the packed follow
// entries, surveyed again only after a part reports a change (ActiveRagdollJoint.owner).
public partial class ActiveRagdoll
{
    private PartFollow[] _follows = [];
    private int _followCount;
    private bool _partsChanged = true;
    private ActiveRagdollJoint[]? _surveyedJoints;
    private bool _anyGround;
    private int _brokenCount;
    private ConstantForce? _headLift, _leftFootLift, _rightFootLift;
    // The lifts last written (the survey forgets them, as it may find other constant forces).
    private Vector3 _headLiftWritten, _footLiftWritten;
    private bool _liftsWritten;

    /// <summary>A part's ground, break, limp, joint or live state changed: the next step surveys the parts again.</summary>
    internal void NotePartChanged() => _partsChanged = true;

    private void SurveyPartsIfChanged()
    {
        if (!_partsChanged && ReferenceEquals(_surveyedJoints, joints)) return;
        _partsChanged = false;
        _surveyedJoints = joints;
        if (_follows.Length < joints.Length) _follows = new PartFollow[joints.Length];
        _anyGround = false;
        _brokenCount = 0;
        _followCount = 0;
        for (int i = 0; i < joints.Length; i++)
        {
            var part = joints[i];
            part.owner = this;
            _anyGround |= part.ground;
            if (part.breaked) _brokenCount++;
            if (!part.IsActiveAndEnabled) continue;
            // A live part starts at the end of its first frame; until then it does not follow, and the survey runs again.
            if (!part.HasStarted)
            {
                _partsChanged = true;
                continue;
            }
            if (part.limp || part.joint is null || part.target is null) continue;
            _follows[_followCount++] = new PartFollow
            {
                Joint = part.joint,
                Target = part.target,
                JointToWorld = part.jointToWorldSpace,
                Start = part.startLocalRotation,
                WorldToJoint = part.worldToJointSpace,
                Bone = (int)part.bone,
                FromPose = part.FollowsPose,
            };
        }
        _headLift = head?.constantForce;
        _leftFootLift = leftFoot?.constantForce;
        _rightFootLift = rightFoot?.constantForce;
        _liftsWritten = false;
    }

    /// <summary>
    /// The parts' follow steps: each part's virtual bone turned away from its rest pose, in its
    /// joint's frame, as its drive target. The bone's rotation comes from the animated copy's pose
    /// table when the part's target is the bone the animator poses (else from the target itself).
    /// </summary>
    private void FollowAnimation()
    {
        var pose = virtualAnimator is null ? default : virtualAnimator.BoneLocalRotations;
        var memo = FollowMemo.For();
        for (int i = 0; i < _followCount; i++)
        {
            ref var part = ref _follows[i];
            var bonePose = part.FromPose && !pose.IsEmpty ? pose[part.Bone] : part.Target.LocalRotation;
            Quaternion target;
            if ((uint)part.Bone >= (uint)memo.Length)
            {
                target = FollowMemo.TargetOf(part.JointToWorld, bonePose, part.Start, part.WorldToJoint);
            }
            else
            {
                ref var last = ref memo[part.Bone];
                last.MoveTo(part.JointToWorld, bonePose, part.Start, part.WorldToJoint);
                target = last.Target;
            }
            // A bone the clip does not turn keeps its target: its joint, a trip to memory, is left alone.
            if (part.HasLastTarget && Rotations.AreIdentical(target, part.LastTarget)) continue;
            var joint = part.Joint;
            if (joint.IsDestroyed || joint.IsBroken) continue;
            joint.targetRotation = target;
            part.LastTarget = target;
            part.HasLastTarget = true;
        }
    }
}
