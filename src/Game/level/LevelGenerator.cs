/// <summary>A marker for generated level content; it has no behaviour yet.</summary>
public class LevelGenerator : Behaviour
{
    public void StartLevel() { }
}
