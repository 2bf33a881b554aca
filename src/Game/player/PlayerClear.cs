using Ragdrag.Platform.Animation;

/// <summary>
/// A trigger that clears the level when the chosen bone of any ragdoll enters it (a head into a
/// basket); with a settle time, once that part has stayed inside, its ragdoll not held, that long.
/// </summary>
public class PlayerClear : SettlingTrigger
{
    /// <summary>The humanoid bone whose part must enter; any ragdoll's counts, the player's or not.</summary>
    public HumanoidBone bone;

    protected override bool Counts(Collider other)
    {
        var joint = other.SceneObject.GetComponentInParent<ActiveRagdollJoint>();
        return joint is not null && joint.bone == bone;
    }

    protected override void Fire() => Data.level?.Clear();
}
