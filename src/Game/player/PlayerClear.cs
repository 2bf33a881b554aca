using Ragdrag.Platform.Animation;

/// <summary>A trigger that clears the level when the chosen bone of any ragdoll enters it (a head into a basket).</summary>
public class PlayerClear : Behaviour
{
    /// <summary>The humanoid bone whose part must enter.</summary>
    public HumanoidBone bone;

    protected override void OnTriggerEnter(Collider other)
    {
        var joint = other.SceneObject.GetComponentInParent<ActiveRagdollJoint>();
        if (joint is not null && joint.bone == bone && Data.level is { } level) level.Clear();
    }
}
