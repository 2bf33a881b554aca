/// <summary>A gun with its bullet template (set on the level template); it does not fire.</summary>
public class Gun : Behaviour
{
    // Filled by the template reader.
    [Serialized] private GunBullet? bulletPrefab = null;

    internal GunBullet? BulletPrefab => bulletPrefab;

    /// <summary>Does nothing.</summary>
    public void StartLevel()
    {
    }
}
