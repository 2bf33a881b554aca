using System.Runtime.CompilerServices;

/// <summary>Every soft-body step in the game's tests checks its invariants, in Release runs too.</summary>
internal static class SoftBodyChecksOn
{
    [ModuleInitializer]
    internal static void TurnOn() => SoftBody2DPhysics.ValidatesSteps = true;
}
