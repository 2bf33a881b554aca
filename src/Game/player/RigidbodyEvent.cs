/// <summary>
/// Forwards the trigger and collision hooks of its object to callbacks that other code fills; an
/// empty slot ignores its hook.
/// </summary>
public class RigidbodyEvent : Behaviour
{
    public Action<Collider>? onTriggerStay;
    public Action<Collider>? onTriggerEnter;
    public Action<Collider>? onTriggerExit;
    public Action<Collision>? onCollisionEnter;
    public Action<Collision>? onCollisionStay;
    public Action<Collision>? onCollisionExit;

    protected override void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(other);

    protected override void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(other);

    protected override void OnCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => onCollisionStay?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => onCollisionExit?.Invoke(collision);
}
