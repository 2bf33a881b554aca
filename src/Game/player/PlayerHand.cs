/// <summary>
/// The grab hand: pulls the held part toward <see cref="targetPosition"/> with a PID force in every
/// physics step and draws a line from the part to that point. The player sets the target and the
/// point each frame; with nothing held it does nothing.
/// </summary>
public class PlayerHand : Behaviour
{
    /// <summary>Bound on the hand's force, N: far above normal play (a grab kicks with one to two kN).</summary>
    public const float DefaultMaxForce = 20000f;

    /// <summary>The held part; null when nothing is held.</summary>
    public PlayerHandTarget? target;

    /// <summary>The world point the part is pulled toward.</summary>
    public Vector3 targetPosition;

    /// <summary>The line from the part to <see cref="targetPosition"/>, found at level start.</summary>
    public LineRenderer? line;

    /// <summary>Drive the part with the PID law.</summary>
    public bool usePid;

    /// <summary>Show the line while a part is held.</summary>
    public bool useLine;

    /// <summary>The first spring joint on the hand or below it, found at level start; held, not driven by code.</summary>
    public SpringJoint? spring;

    /// <summary>Proportional gain, N per m of error.</summary>
    public float pGain = 1f;

    /// <summary>Integral gain, N per m·s of gathered error.</summary>
    public float iGain = 0.1f;

    /// <summary>Derivative gain, N per m/s of error change.</summary>
    public float dGain = 0.1f;

    /// <summary>
    /// Damping on the held part's own velocity, N per m/s, on top of the law; 0 is the law alone.
    /// With his whole body hanging from the hand the law's damping is far too weak (a damping ratio
    /// near 0.1): a quick lift by the head overshoots by a metre and snaps back, and his momentum
    /// swings his legs over his head. Raising the law's derivative gain does not help, as it also
    /// pushes the part along with every quick move of the finger.
    /// </summary>
    public float velocityDamping;

    public Vector3 errorSum;
    public Vector3 lastError;

    /// <summary>
    /// The largest force the hand applies, N. The law itself is not clamped; only a force beyond this
    /// bound (or one that is not finite, which would break the physics step) is scaled back to it.
    /// </summary>
    public float maxForce = DefaultMaxForce;

    /// <summary>Colour of the outer ring of the outline round the held part, outside its dark inner ring (alpha 0 shows none).</summary>
    public Color holdColor = new(1f, 1f, 1f, 1f);

    private PartHalo? _highlight;

    /// <summary>The level's grab rules at work on this hand: grabs counted, grips that slip.</summary>
    public HandGrip Grip { get; } = new();

    /// <summary>The shell that marks the held part, made at level start.</summary>
    public PartHalo? Highlight => _highlight;

    /// <summary>Picks up the spring and the line; the line starts switched off.</summary>
    public void StartLevel()
    {
        spring = this.Get<SpringJoint>(includeInactive: false);
        line = this.Get<LineRenderer>(includeInactive: false);
        line!.Enabled = false;
        _highlight ??= new PartHalo("HoldHighlight", Transform, holdColor, PartHalo.Style.Outline);
        _highlight.Show(null);
        if (Data.level is { } level) Grip.StartLevel(level.grab, level.Transform);
    }

    /// <summary>Holds <paramref name="newTarget"/> (replacing a held part), or with null lets go of the held one.</summary>
    public void SetTarget(PlayerHandTarget? newTarget)
    {
        if (newTarget is not null)
        {
            target = newTarget;
            if (holdColor.A > 0f) _highlight?.Show(newTarget.Transform);
            if (usePid)
            {
                errorSum = Vector3.Zero;
                lastError = Vector3.Zero;
            }
            if (useLine) ShowLine(true);
            return;
        }
        if (target is null) return;
        if (useLine) ShowLine(false);
        _highlight?.Show(null);
        target = null;
    }

    public void ManualUpdate() { }

    /// <summary>Keeps the highlight and the line on the held part where it is drawn this frame.</summary>
    protected override void OnLateFrame()
    {
        _highlight?.Follow();
        Grip.ShowRing(target?.Transform);
        if (target is not null && useLine && line is not null)
        {
            line.PositionCount = 2;
            line.SetPosition(0, target.Transform.DrawnPosition);
            line.SetPosition(1, targetPosition);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (target is null) return;
        var position = target.Transform.Position;
        if (Grip.Slips(position, Time.FixedDeltaTime))
        {
            SetTarget(null);
            GameSounds.Play(GameSounds.Release);
            return;
        }
        if (usePid)
        {
            var error = targetPosition - position;
            errorSum += error * Time.FixedDeltaTime;
            var force = pGain * error + iGain * errorSum + dGain * (error - lastError) / Time.FixedDeltaTime;
            if (velocityDamping > 0f && target.rigidbody is { } body) force -= velocityDamping * body.Velocity;
            target.rigidbody?.AddForce(Bounded(force));
            lastError = error;
        }
    }

    private Vector3 Bounded(Vector3 force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return Vector3.Zero;
        // In double, so a huge but finite force still has a length to scale by.
        double length = Math.Sqrt((double)force.X * force.X + (double)force.Y * force.Y + (double)force.Z * force.Z);
        return length <= maxForce ? force : force * (float)(maxForce / length);
    }

    private void ShowLine(bool shown)
    {
        if (line is null) return;
        line.PositionCount = 0;
        line.Enabled = shown;
    }
}
