/// <summary>Marks an enemy in a level; no behaviour.</summary>
public class Enemy : Behaviour
{
}
