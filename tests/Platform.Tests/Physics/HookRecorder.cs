/*
 * Supplies behaviours that let physics tests observe and drive a body from inside the step. The
 * scene calls their hooks while a test steps it, and the test reads or sets the public fields
 * between steps. Nothing resets the fields, so counts run from the moment the component was added.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>Counts physics hooks and keeps a copy of what the last collision hooks received.</summary>
internal sealed class HookRecorder : Behaviour
{
    /// <summary>
    /// Holds enters and exits in the order they arrived; stays and joint breaks are only counted.
    /// </summary>
    public readonly List<string> Calls = new();
    public int CollisionEnters, CollisionStays, CollisionExits, TriggerEnters, TriggerStays, TriggerExits, JointBreaks;
    public Vector3 EnterImpulse, EnterRelativeVelocity, EnterVelocityAfter;
    public int EnterContactCount;
    public Vector3 EnterNormal;
    public Collider? LastOther;
    public float BreakForce;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        Calls.Add("collision enter " + collision.Collider.Name);
        EnterImpulse = collision.Impulse;
        EnterRelativeVelocity = collision.RelativeVelocity;
        EnterContactCount = collision.ContactCount;
        // A collision may arrive without contact points, in which case the normal is left at zero.
        EnterNormal = collision.ContactCount > 0 ? collision.ContactPoints[0].Normal : default;
        // Read during the hook, so it is the speed after the step that made the contact. A
        // recorder on a child collider without its own Rigidbody gets zero.
        EnterVelocityAfter = SceneObject.GetComponent<Rigidbody>()?.Velocity ?? default;
        LastOther = collision.Collider;
    }

    /// <summary>
    /// Counting alone allocates nothing, which matters because AllocationTests has this hook
    /// running in its measured frames.
    /// </summary>
    protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;

    protected internal override void OnCollisionExit(Collision collision)
    {
        CollisionExits++;
        Calls.Add("collision exit " + collision.Collider.Name);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerEnters++;
        Calls.Add("trigger enter " + other.Name);
        // Shared with the collision enter hook, so it names whichever came last; exits leave it
        // unchanged.
        LastOther = other;
    }

    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;

    protected internal override void OnTriggerExit(Collider other)
    {
        TriggerExits++;
        Calls.Add("trigger exit " + other.Name);
    }

    protected internal override void OnJointBreak(float breakForce)
    {
        JointBreaks++;
        BreakForce = breakForce;
    }
}

/// <summary>Keeps the body's velocity as it was just before each physics step.</summary>
internal sealed class VelocityProbe : Behaviour
{
    public Vector3 BeforeStep;

    /// <summary>
    /// Needs a Rigidbody on the same object; without one this throws.
    /// </summary>
    protected internal override void OnPhysicsStep() => BeforeStep = SceneObject.GetComponent<Rigidbody>()!.Velocity;
}

/// <summary>Adds a force and a torque to the body before every physics step.</summary>
internal sealed class Pusher : Behaviour
{
    public Vector3 Force, Torque;
    public Vector3 ForceGrowthPerStep;

    protected internal override void OnPhysicsStep()
    {
        var body = SceneObject.GetComponent<Rigidbody>()!;
        body.AddForce(Force);
        body.AddTorque(Torque);
        // The growth is added after the push, so Force already holds the next step's value.
        // Starting from zero with -5, the first step pushes with 0 and the second with -5.
        Force += ForceGrowthPerStep;
    }
}
