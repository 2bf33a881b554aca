/// <summary>
/// A level's limits on the grab hand, every one off by default (the hand as described): a reach line
/// above which the grip slips, a region outside which it slips, a hold time after which the hand lets
/// go, and a number of grabs per attempt.
/// </summary>
[Serializable]
public class GrabRules
{
    /// <summary>World height (m) above which a held part slips from the hand; infinity is no line.</summary>
    public float reachHeight = float.PositiveInfinity;

    /// <summary>Lower-left corner (x, y in m) of the region a held part must stay in; no region unless <see cref="reachMax"/> lies above and right of it.</summary>
    public Vector2 reachMin;

    /// <summary>Upper-right corner of the reach region.</summary>
    public Vector2 reachMax;

    /// <summary>Seconds a grip lasts before the hand lets go; 0 is no limit.</summary>
    public float holdSeconds;

    /// <summary>Grabs allowed per attempt; 0 is no limit.</summary>
    public int grabs;

    /// <summary>True when a reach line is set.</summary>
    public bool HasReachLine => float.IsFinite(reachHeight);

    /// <summary>True when a reach region is set.</summary>
    public bool HasReachRegion => reachMax.X > reachMin.X && reachMax.Y > reachMin.Y;

    /// <summary>True when a part held at <paramref name="position"/> is within reach.</summary>
    public bool InReach(Vector3 position)
    {
        if (position.Y > reachHeight) return false;
        if (!HasReachRegion) return true;
        return position.X >= reachMin.X && position.X <= reachMax.X && position.Y >= reachMin.Y && position.Y <= reachMax.Y;
    }
}
