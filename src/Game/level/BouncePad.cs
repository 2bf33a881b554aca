/// <summary>
/// A pad that throws back whatever lands on it: the body that touches it leaves along the pad's up
/// axis at <see cref="launchSpeed"/>, keeping its sideways speed. A ragdoll part launches its whole
/// ragdoll, so he flies in one piece instead of being folded by one kicked foot.
/// </summary>
public class BouncePad : Behaviour
{
    /// <summary>Metres per second along the pad's up axis after the bounce.</summary>
    public float launchSpeed = 9f;

    /// <summary>Seconds during which the same body or ragdoll is not launched again (its parts land one after another).</summary>
    public float cooldown = 0.3f;

    private readonly Dictionary<SceneObject, float> _launchedAt = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Rigidbody is not { isKinematic: false } body) return;
        var ragdoll = body.SceneObject.GetComponentInParent<ActiveRagdoll>();
        var owner = ragdoll is null ? body.SceneObject : ragdoll.SceneObject;
        float now = Time.GameTime;
        if (_launchedAt.TryGetValue(owner, out var last) && now - last < cooldown) return;
        _launchedAt[owner] = now;

        var up = Transform.Up;
        if (ragdoll is null)
        {
            Launch(body, up);
            return;
        }
        foreach (var joint in ragdoll.joints)
            if (joint.rigidbody is { } part) Launch(part, up);
    }

    private void Launch(Rigidbody body, Vector3 up)
    {
        var v = body.Velocity;
        body.Velocity = v - up * Vector3.Dot(v, up) + up * launchSpeed;
    }
}
