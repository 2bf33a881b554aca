/// <summary>Marks a unit in a level; no behaviour.</summary>
public class Unit : Behaviour
{
}
