using Ragdrag.Platform.Animation;

/// <summary>A <see cref="SettlingTrigger"/> that counts what its <see cref="counts"/> setting names: anything, the player, or one of his bones.</summary>
public abstract class CountingTrigger : SettlingTrigger
{
    /// <summary>What counts as having entered.</summary>
    public TriggerCounts counts;

    /// <summary>The bone that counts with <see cref="TriggerCounts.Bone"/>.</summary>
    public HumanoidBone bone;

    protected override bool Counts(Collider other) => counts switch
    {
        TriggerCounts.Player => IsPlayers(other.SceneObject.GetComponentInParent<ActiveRagdoll>()),
        TriggerCounts.Bone => other.SceneObject.GetComponentInParent<ActiveRagdollJoint>() is { } joint && joint.bone == bone
            && IsPlayers(joint.SceneObject.GetComponentInParent<ActiveRagdoll>()),
        _ => true,
    };
}
