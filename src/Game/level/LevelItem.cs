/// <summary>A marker for an item placed in a level; it has no behaviour.</summary>
public class LevelItem : Behaviour
{
}
