/// <summary>A level piece whose trigger collider clears the level when anything enters it.</summary>
public class LevelGoal : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (Data.level is { } level) level.Clear();
    }
}
