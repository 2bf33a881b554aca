namespace Ragdrag.Platform.Physics;

/// <summary>How the values of two touching materials make the one value of their contact.</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Maximum,
    Multiply,
}
