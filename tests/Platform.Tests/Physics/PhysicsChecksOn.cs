using System.Runtime.CompilerServices;
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

internal static class PhysicsChecksOn
{
    /// <summary>Every world in these tests checks its registries after regrouping, in Release runs too.</summary>
    [ModuleInitializer]
    internal static void TurnOn() => PhysicsWorld.ValidatesAfterRegrouping = true;
}
