/// <summary>
/// A trigger that fires when what it counts is inside: at once on entering with no settle time (held
/// or not), or once it has stayed inside, not held by the hand, for <see cref="settleSeconds"/>, so a
/// body carried in, or one about to fall back out, does not fire it. Overlaps are gathered by the
/// trigger hooks of one step and judged in the physics step before the next.
/// </summary>
public abstract class SettlingTrigger : Behaviour
{
    /// <summary>Seconds what counts must stay inside and not held; 0 fires on entering.</summary>
    public float settleSeconds;

    private bool _seenFree;
    private float _settled;

    /// <summary>Seconds what counts has been inside and free so far.</summary>
    public float SettledSeconds => _settled;

    /// <summary>What happens when what counts has entered or settled.</summary>
    protected abstract void Fire();

    /// <summary>True when <paramref name="other"/> is what this trigger counts.</summary>
    protected abstract bool Counts(Collider other);

    protected override void OnTriggerEnter(Collider other)
    {
        if (settleSeconds <= 0f)
        {
            if (Counts(other)) Fire();
            return;
        }
        See(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (settleSeconds > 0f) See(other);
    }

    protected override void OnPhysicsStep()
    {
        if (settleSeconds <= 0f) return;
        _settled = _seenFree ? _settled + Time.DeltaTime : 0f;
        _seenFree = false;
        if (_settled >= settleSeconds) Fire();
    }

    private void See(Collider other)
    {
        if (!_seenFree && Counts(other) && !HandHold.Holds(other)) _seenFree = true;
    }

    /// <summary>True when <paramref name="ragdoll"/> is one of the level player's.</summary>
    protected static bool IsPlayers(ActiveRagdoll? ragdoll)
    {
        if (ragdoll is null || Data.level?.player is not { } player) return false;
        return Array.IndexOf(player.ragdolls, ragdoll) >= 0;
    }
}
