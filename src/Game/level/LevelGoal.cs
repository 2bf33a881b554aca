/// <summary>
/// A level piece whose trigger collider clears the level when what it counts enters it: by default
/// anything, at once; see <see cref="SettlingTrigger"/> for the player, a bone and a settle time.
/// </summary>
public class LevelGoal : CountingTrigger
{
    protected override void Fire() => Data.level?.Clear();
}
