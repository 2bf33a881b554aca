/// <summary>Whether the level's grab hand holds a collider's body.</summary>
public static class HandHold
{
    /// <summary>True when the hand holds <paramref name="other"/>'s body, or any part of its ragdoll.</summary>
    public static bool Holds(Collider other)
    {
        var held = Data.level?.player?.hand?.target;
        if (held is null) return false;
        var ragdoll = other.SceneObject.GetComponentInParent<ActiveRagdoll>();
        if (ragdoll is not null) return held.SceneObject.GetComponentInParent<ActiveRagdoll>() == ragdoll;
        return other.AttachedRigidbody is { } body && body == held.rigidbody;
    }
}
