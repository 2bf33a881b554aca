using Ragdrag.Platform.Content;

/// <summary>An obstacle that leaves a blood effect on every ragdoll part that hits it, at the part's pivot.</summary>
[RequiresTemplate(BloodsPath)]
public class PlayerDamage : Behaviour
{
    /// <summary>The effect template; a placeholder until the ragdoll work brings its particles.</summary>
    public const string BloodsPath = "Effects/Bloods";

    protected override void OnCollisionEnter(Collision collision)
    {
        var part = collision.SceneObject;
        if (part.GetComponentInParent<ActiveRagdoll>() is null) return;
        var blood = ResourcesUtil.Instantiate(BloodsPath, part.Transform);
        blood.Transform.Position = part.Transform.Position;
    }
}
