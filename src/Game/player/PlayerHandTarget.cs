/// <summary>
/// Makes the rigid body on its object grabbable by the <see cref="PlayerHand"/>. The active ragdoll
/// adds one to every part but the hips; designers may add more by hand to any object with a body.
/// </summary>
public class PlayerHandTarget : Behaviour
{
    /// <summary>The body on the same object, captured when enabled.</summary>
    public Rigidbody? rigidbody;

    /// <summary>The centre of the capsule collider on the same object, or of its sphere collider when it has one; unchanged without either.</summary>
    public Vector3 offset;

    protected override void OnEnable()
    {
        rigidbody = SceneObject.GetComponent<Rigidbody>();
        if (SceneObject.GetComponent<SphereCollider>() is { } sphere) offset = sphere.center;
        else if (SceneObject.GetComponent<CapsuleCollider>() is { } capsule) offset = capsule.center;
    }
}
