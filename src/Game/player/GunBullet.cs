/// <summary>Marks a bullet template of a <see cref="Gun"/>; no behaviour.</summary>
public class GunBullet : Behaviour
{
}
