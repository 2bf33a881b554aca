/// <summary>The per-bone joint component of an <see cref="ActiveRagdoll"/>. Declared here for the physics helpers that name it; its follow step and break rules are built with the ragdoll.</summary>
public class ActiveRagdollJoint : Behaviour
{
}
