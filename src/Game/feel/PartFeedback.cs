/// <summary>
/// Put on every moving body of a level at its start: a collision plays the impact sound, its volume
/// and pitch following the collision's mean force (harder is louder and deeper), and the largest
/// recent force is kept so a joint break can be felt in proportion to it.
/// </summary>
public class PartFeedback : Behaviour
{
    /// <summary>Mean contact force over one step, N, below which a collision is silent.</summary>
    public const float QuietForce = 150f;

    /// <summary>Force, N, at which the impact sound is at full volume.</summary>
    public const float LoudForce = 3000f;

    /// <summary>Unscaled seconds within which no second impact sound starts.</summary>
    public const float ImpactInterval = 0.07f;

    /// <summary>The largest force of the collisions and joint break of the current step, N.</summary>
    public float lastForce;

    /// <summary>0 to 1: where <paramref name="force"/> lies between <see cref="QuietForce"/> and <see cref="LoudForce"/>.</summary>
    public static float Loudness(float force) => Math.Clamp((force - QuietForce) / (LoudForce - QuietForce), 0f, 1f);

    protected override void OnCollisionEnter(Collision collision)
    {
        float force = collision.Impulse.Length() / Time.FixedDeltaTime;
        if (!float.IsFinite(force)) return;
        lastForce = MathF.Max(lastForce, force);
        if (force < QuietForce) return;
        float loud = Loudness(force);
        GameSounds.Play(GameSounds.Impact, 0.25f + 0.75f * loud, 1.2f - 0.4f * loud, ImpactInterval);
    }

    protected override void OnJointBreak(float breakForce) => lastForce = MathF.Max(lastForce, breakForce);

    /// <summary>The force kept since the last call, then forgotten.</summary>
    public float TakeForce()
    {
        float force = lastForce;
        lastForce = 0f;
        return force;
    }
}
