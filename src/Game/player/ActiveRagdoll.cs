/// <summary>
/// A humanoid physics body of jointed rigid parts. This is the part the player relies on: the
/// killed flag, the break request, the hips and head joints and the one-time set-up. Construction
/// and simulation come with the ragdoll work.
/// </summary>
public class ActiveRagdoll : Behaviour
{
    /// <summary>A request to kill the ragdoll at its next physics step (the B key).</summary>
    public bool justRunBreak;

    /// <summary>The ragdoll is dead; never cleared again.</summary>
    public bool killed;

    /// <summary>The joint whose bone is the hips, picked by the set-up.</summary>
    public ActiveRagdollJoint? hips;

    /// <summary>The joint whose bone is the head, picked by the set-up.</summary>
    public ActiveRagdollJoint? head;

    private bool initialized;

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    internal bool IsInitialized => initialized;

    /// <summary>The run-time set-up; runs at most once per ragdoll.</summary>
    internal void Initialize()
    {
        if (initialized) return;
        initialized = true;
    }

    /// <summary>The frame step, called once per frame for each of the player's ragdolls.</summary>
    public void ManualUpdate() { }
}
