/// <summary>
/// The level's grab rules applied to the hand (<see cref="GrabRules"/>): counts the grabs of an
/// attempt, refuses one past the limit, and says when a held part slips (out of reach, or held too
/// long). Shows the limits where they apply: a faint line at the reach height and around the reach
/// region, and a ring on the held part that runs out with the hold time. Kept apart from the picking.
/// </summary>
public sealed class HandGrip
{
    /// <summary>Radius of the grip timer ring around the held part, m.</summary>
    public const float RingRadius = 0.32f;

    /// <summary>Points of the full ring.</summary>
    public const int RingPoints = 41;

    /// <summary>Colour of the reach line and region outline: faint, so it reads as a hint, not a wall, but dark enough to show on the pale sky.</summary>
    public static readonly Color ReachColor = new(0.1f, 0.16f, 0.3f, 0.45f);

    /// <summary>Colour of the grip timer ring.</summary>
    public static readonly Color RingColor = new(1f, 0.85f, 0.25f, 0.9f);

    private GrabRules _rules = new();
    private float _heldSeconds;
    private LineRenderer? _ring;

    /// <summary>Grabs made in this attempt.</summary>
    public int Grabs { get; private set; }

    /// <summary>Grabs left in this attempt, or -1 when the level sets no limit.</summary>
    public int GrabsLeft => _rules.grabs > 0 ? Math.Max(0, _rules.grabs - Grabs) : -1;

    /// <summary>Seconds the held part has been held.</summary>
    public float HeldSeconds => _heldSeconds;

    /// <summary>The grip timer ring, made at level start when the level sets a hold time.</summary>
    public LineRenderer? Ring => _ring;

    /// <summary>Takes the level's rules and draws their reach line and region under <paramref name="parent"/>.</summary>
    public void StartLevel(GrabRules rules, Transform parent)
    {
        _rules = rules;
        Grabs = 0;
        _heldSeconds = 0f;
        _ring = null;
        if (rules.HasReachLine)
            Line("ReachLine", parent, ReachColor, new Vector3(-50f, rules.reachHeight, 0f), new Vector3(50f, rules.reachHeight, 0f));
        if (rules.HasReachRegion)
        {
            var (a, b) = (rules.reachMin, rules.reachMax);
            Line("ReachRegion", parent, ReachColor, new(a.X, a.Y, 0f), new(b.X, a.Y, 0f), new(b.X, b.Y, 0f), new(a.X, b.Y, 0f), new(a.X, a.Y, 0f));
        }
        if (rules.holdSeconds > 0f)
        {
            _ring = Line("GripRing", parent, RingColor);
            _ring.PositionCount = RingPoints;
            _ring.Enabled = false;
        }
    }

    /// <summary>Counts a grab; false (and nothing counted) when the attempt has no grabs left.</summary>
    public bool TryGrab()
    {
        if (GrabsLeft == 0) return false;
        Grabs++;
        _heldSeconds = 0f;
        return true;
    }

    /// <summary>Once per physics step while a part at <paramref name="position"/> is held: true when it slips now.</summary>
    public bool Slips(Vector3 position, float deltaTime)
    {
        _heldSeconds += deltaTime;
        return !_rules.InReach(position) || (_rules.holdSeconds > 0f && _heldSeconds >= _rules.holdSeconds);
    }

    /// <summary>Once per frame after physics: the ring around <paramref name="held"/> shows the grip time left; hidden when nothing is held.</summary>
    public void ShowRing(Transform? held)
    {
        if (_ring is null) return;
        _ring.Enabled = held is not null;
        if (held is null) return;
        float left = Math.Clamp(1f - _heldSeconds / _rules.holdSeconds, 0f, 1f);
        int points = Math.Max(2, (int)MathF.Ceiling(left * (RingPoints - 1)) + 1);
        _ring.PositionCount = points;
        var centre = held.Position;
        for (int i = 0; i < points; i++)
        {
            // From the top, clockwise, as a clock hand runs out.
            float angle = MathF.PI / 2f - MathF.Tau * i / (RingPoints - 1);
            _ring.SetPosition(i, centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * RingRadius);
        }
    }

    private static LineRenderer Line(string name, Transform parent, Color color, params ReadOnlySpan<Vector3> points)
    {
        var line = Engine.Current.Scene.CreateObject(name, parent).AddComponent<LineRenderer>();
        line.color = color;
        line.width = 0.03f;
        line.SetPositions(points);
        return line;
    }
}
