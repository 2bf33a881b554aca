using System.Runtime.CompilerServices;
using Ragdrag.Platform.Physics;

/// <summary>Every physics world in the game's tests checks its registries after regrouping, in Release runs too.</summary>
internal static class PhysicsChecksOn
{
    [ModuleInitializer]
    internal static void TurnOn() => PhysicsWorld.ValidatesAfterRegrouping = true;
}
