/// <summary>A humanoid body of jointed parts that stands by following an animation. Declared here for the physics helpers that name it; its construction and simulation are built with the ragdoll.</summary>
public class ActiveRagdoll : Behaviour
{
}
