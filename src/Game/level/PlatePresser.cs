/// <summary>What may press a <see cref="PressurePlate"/>.</summary>
public enum PlatePresser
{
    /// <summary>Any body, a ragdoll part or a prop.</summary>
    Anything,
    /// <summary>Any part of any active ragdoll.</summary>
    AnyRagdoll,
    /// <summary>A ragdoll part whose bone is one of the plate's <see cref="PressurePlate.bones"/>.</summary>
    Bones,
    /// <summary>The plate's own <see cref="PressurePlate.body"/> (a crate, a ball).</summary>
    Body,
}
