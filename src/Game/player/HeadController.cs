/// <summary>A head part's constant force, made by <see cref="Set"/>; the other fields are kept for templates.</summary>
public class HeadController : Behaviour
{
    public ConstantForce? constantForce;
    public ActiveRagdollJoint? leftFoot;
    public ActiveRagdollJoint? rightFoot;
    public float error;

    /// <summary>Adds a new constant force to this object and keeps it in <see cref="constantForce"/>; the ragdoll is not used.</summary>
    public void Set(ActiveRagdoll humanoid) => constantForce = SceneObject.AddComponent<ConstantForce>();
}
