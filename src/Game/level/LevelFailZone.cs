/// <summary>
/// A level piece whose trigger collider fails the level when what it counts enters it (water, lava,
/// an abyss below the level): by default any part of the player's ragdolls, at once. The fail screen
/// and the log give its <see cref="reason"/>.
/// </summary>
public class LevelFailZone : CountingTrigger
{
    /// <summary>The fail screen's line, e.g. "He drowned".</summary>
    public string reason = FailReasons.FellOff;

    public LevelFailZone() => counts = TriggerCounts.Player;

    protected override void Fire() => Data.level?.Fail(string.IsNullOrEmpty(reason) ? FailReasons.FellOff : reason);
}
