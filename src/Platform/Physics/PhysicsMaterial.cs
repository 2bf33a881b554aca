namespace Ragdrag.Platform.Physics;

/// <summary>
/// Surface settings of a collider. Colliders given the same instance share it, and a change
/// applies to their contacts from the next step on; a copied template gets its own copy. A
/// collider without a material uses the defaults below.
/// </summary>
/// <remarks>
/// <para>Unlike the settings of bodies, colliders and joints, its values are plain fields without
/// change marks: the world mirrors nothing of a material, it reads the two materials of a contact
/// pair where it uses them (as the contact begins and before every step), so a write reaches every
/// collider that shares the material at once, and a shared material costs nothing while it stays.</para>
/// <para>
/// The solver knows a single friction coefficient per contact and picks the larger value of the
/// two bodies; the physics world overrides both choices. When a contact begins and again before
/// every step, it sets the contact's coefficient to the combined static friction while the
/// surfaces stick (static friction could stop their sliding within the step) and to the combined
/// dynamic friction while they slide, and it sets the contact's restitution to the combined
/// bounciness. Where the
/// two materials ask for different combine modes, the first of Maximum, Multiply, Minimum,
/// Average that either asks for wins.</para>
/// </remarks>
[Serializable]
public sealed class PhysicsMaterial
{
    /// <summary>Static and dynamic friction of a collider without a material.</summary>
    public const float DefaultFriction = 0.6f;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(string name) => this.name = name;

    /// <summary>For logs and templates.</summary>
    public string name = "PhysicsMaterial";

    /// <summary>Friction while the surfaces do not slide (0 = ice, 1 = rubber; may exceed 1).</summary>
    public float staticFriction = DefaultFriction;

    /// <summary>Friction while the surfaces slide.</summary>
    public float dynamicFriction = DefaultFriction;

    /// <summary>0 = no bounce, 1 = full bounce. Only approach speeds above 1 m/s bounce.</summary>
    public float bounciness;

    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    /// <summary>The value two materials' values make under the stronger of their two modes.</summary>
    public static float Combine(float a, PhysicsMaterialCombine modeA, float b, PhysicsMaterialCombine modeB)
    {
        var mode = Stronger(modeA, modeB);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            _ => (a + b) * 0.5f,
        };
    }

    private static PhysicsMaterialCombine Stronger(PhysicsMaterialCombine a, PhysicsMaterialCombine b)
    {
        static int Rank(PhysicsMaterialCombine m) => m switch
        {
            PhysicsMaterialCombine.Maximum => 3,
            PhysicsMaterialCombine.Multiply => 2,
            PhysicsMaterialCombine.Minimum => 1,
            _ => 0,
        };
        return Rank(a) >= Rank(b) ? a : b;
    }

    public override string ToString() => name;
}
