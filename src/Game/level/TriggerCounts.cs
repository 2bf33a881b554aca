/// <summary>What a goal or fail trigger counts as having entered it.</summary>
public enum TriggerCounts
{
    /// <summary>Any collider at all, a prop or a moving piece too.</summary>
    Anything,
    /// <summary>Any part of the player's ragdolls.</summary>
    Player,
    /// <summary>The part of the player's ragdolls whose bone is the trigger's bone.</summary>
    Bone,
}
