/// <summary>
/// The per-bone joint component of an active ragdoll. Only the handle the player and the ragdoll
/// read is here so far; the follow step, ground and break flags come with the ragdoll work.
/// </summary>
public class ActiveRagdollJoint : Behaviour
{
}
