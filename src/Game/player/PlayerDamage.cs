using Ragdrag.Platform.Content;

/// <summary>
/// An obstacle that leaves a blood effect on every ragdoll part that hits it, at the part's pivot;
/// with <see cref="kills"/>, a hit also kills that ragdoll (spikes at the bottom of a pit).
/// </summary>
[RequiresTemplate(BloodsPath)]
public class PlayerDamage : Behaviour
{
    /// <summary>The effect template; a placeholder until the ragdoll work brings its particles.</summary>
    public const string BloodsPath = "Effects/Bloods";

    /// <summary>A ragdoll part that hits it kills its ragdoll (the break key's death, at its next physics step).</summary>
    public bool kills;

    protected override void OnCollisionEnter(Collision collision)
    {
        var part = collision.SceneObject;
        if (part.GetComponentInParent<ActiveRagdoll>() is not { } ragdoll) return;
        if (kills) ragdoll.justRunBreak = true;
        var blood = ResourcesUtil.Instantiate(BloodsPath, part.Transform);
        blood.Transform.Position = part.Transform.Position;
    }
}
