/*
 * Delivers the physics events queued in a shared list to the behaviours on the objects involved.
 * DispatchEvents walks the list once per group, and contacts and triggers then go to both
 * colliders in turn, A before B. Receivers are copied into one scratch list before any hook runs,
 * and one Collision object is refilled for each side that has receivers. While hooks run, a flag
 * tells Prepare to leave bodies and pairs as they are.
 */
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The order matters: DispatchEvents treats everything up to CollisionExit as a contact event,
    /// so a new kind must go in its own group's range.
    /// </summary>
    private enum EventKind : byte
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        JointBreak,
    }

    /// <summary>One hook to raise; exits carry the colliders only, since their pair is gone by then.</summary>
    private readonly record struct PhysicsEvent(EventKind Kind, ColliderPair? Pair, Collider? A, Collider? B, Joint? Joint, float Force);

    /// <summary>
    /// FinishJoints queues joint breaks here; DispatchEvents empties the list when it ends.
    /// </summary>
    private readonly List<PhysicsEvent> events = new();
    /// <summary>
    /// Reused for every contact hook, so its contents hold only until the next Fill.
    /// </summary>
    private readonly Collision collision = new();
    private readonly List<Behaviour> receiverScratch = new();
    /// <summary>
    /// Prepare reads this and skips regrouping and rebuilding while it is set.
    /// </summary>
    private bool dispatching;

    /// <inheritdoc/>
    /// <remarks>
    /// Order: joint breaks, then contact hooks, then trigger hooks, each in the order the pairs
    /// first touched. Both sides of a pair get the hook: the behaviours on each collider's object
    /// and, for a collider on a child of its body, on the body's object. A hook reaches every live
    /// behaviour that overrides it, whether or not its start hook ran yet.
    /// </remarks>
    public void DispatchEvents()
    {
        if (disposed || events.Count == 0) return;
        dispatching = true;
        try
        {
            // Three passes give the group order without sorting: a queue of TriggerEnter,
            // JointBreak, CollisionStay is raised as JointBreak, CollisionStay, TriggerEnter. A
            // hook may dispose the world, which ends the loop.
            for (int pass = 0; pass < 3; pass++)
            {
                for (int i = 0; i < events.Count && !disposed; i++)
                {
                    var e = events[i];
                    // JointBreak has the highest value, so it is tested first; otherwise it would
                    // fall into the trigger group.
                    int group = e.Kind == EventKind.JointBreak ? 0 : e.Kind <= EventKind.CollisionExit ? 1 : 2;
                    if (group != pass) continue;
                    if (group == 0) DispatchJointBreak(e.Joint!, e.Force);
                    else if (group == 1) DispatchCollision(e);
                    else DispatchTrigger(e);
                }
            }
        }
        finally
        {
            // Runs even when a hook throws: the remaining events are dropped, and Prepare may
            // change structure again.
            events.Clear();
            dispatching = false;
        }
    }

    private void DispatchCollision(in PhysicsEvent e)
    {
        var hook = e.Kind switch
        {
            EventKind.CollisionEnter => HookKind.OnCollisionEnter,
            EventKind.CollisionStay => HookKind.OnCollisionStay,
            _ => HookKind.OnCollisionExit,
        };
        CollisionSide(e, e.A!, e.B!, true, hook);
        CollisionSide(e, e.B!, e.A!, false, hook);
    }

    private void CollisionSide(in PhysicsEvent e, Collider self, Collider other, bool selfIsA, HookKind hook)
    {
        // A destroyed collider loses only its own side; the other side is still told.
        if (self.IsDestroyed) return;
        var receivers = self.Receivers;
        receivers.Refresh(self, self.Owner?.Rigidbody?.SceneObject);
        if (receivers.Collision.Count == 0) return;
        // Filled only once a receiver is known, and again per side because the signs and the self
        // and other roles swap.
        Fill(e.Pair, self, other, selfIsA);
        receiverScratch.Clear();
        // Hooks run from a copy, so a change to the receiver list during a hook cannot disturb
        // this loop.
        receiverScratch.AddRange(receivers.Collision);
        for (int i = 0; i < receiverScratch.Count; i++)
        {
            var b = receiverScratch[i];
            // Checked just before the call, so a behaviour disabled by an earlier hook is skipped.
            if (b.IsActiveAndEnabled) HookInvoker.InvokeCollision(b, hook, collision);
        }
    }

    private void Fill(ColliderPair? pair, Collider self, Collider other, bool selfIsA)
    {
        collision.ThisCollider = self;
        collision.Collider = other;
        collision.Rigidbody = other.Owner?.Rigidbody;
        collision.ContactPoints.Clear();
        // Exits carry no pair, so they report zero impulse, zero velocity and no contact points.
        if (pair is null)
        {
            collision.Impulse = default;
            collision.RelativeVelocity = default;
            return;
        }
        // The pair stores values as seen from A. With an ImpulseOnA of (0, 5, 0), A's side gets
        // (0, 5, 0) and B's side (0, -5, 0); velocity and normals flip likewise.
        collision.Impulse = selfIsA ? pair.ImpulseOnA : -pair.ImpulseOnA;
        collision.RelativeVelocity = selfIsA ? pair.RelativeVelocity : -pair.RelativeVelocity;
        for (int i = 0; i < pair.Points.Count; i++)
        {
            var p = pair.Points[i];
            collision.ContactPoints.Add(new ContactPoint(p.Point, selfIsA ? p.NormalTowardA : -p.NormalTowardA, p.Separation, self, other));
        }
    }

    private void DispatchTrigger(in PhysicsEvent e)
    {
        var hook = e.Kind switch
        {
            EventKind.TriggerEnter => HookKind.OnTriggerEnter,
            EventKind.TriggerStay => HookKind.OnTriggerStay,
            _ => HookKind.OnTriggerExit,
        };
        TriggerSide(e.A!, e.B!, hook);
        TriggerSide(e.B!, e.A!, hook);
    }

    /// <summary>
    /// Works like CollisionSide, but the hook receives only the other collider, so no contact data
    /// is filled.
    /// </summary>
    private void TriggerSide(Collider self, Collider other, HookKind hook)
    {
        if (self.IsDestroyed) return;
        var receivers = self.Receivers;
        receivers.Refresh(self, self.Owner?.Rigidbody?.SceneObject);
        if (receivers.Trigger.Count == 0) return;
        receiverScratch.Clear();
        receiverScratch.AddRange(receivers.Trigger);
        for (int i = 0; i < receiverScratch.Count; i++)
        {
            var b = receiverScratch[i];
            if (b.IsActiveAndEnabled) HookInvoker.InvokeTrigger(b, hook, other);
        }
    }

    private void DispatchJointBreak(Joint joint, float force)
    {
        // FinishJoints destroys the joint right after queuing its event, so a destroyed joint is
        // expected here; only when its object is gone too is there nobody to tell.
        if (joint.IsDestroyed && joint.SceneObject.IsDestroyed) return;
        receiverScratch.Clear();
        var components = joint.SceneObject.Components;
        // Collected before the first call, as a hook may add or remove components on this object.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (PhysicsHookInfo.For(b.GetType()) & PhysicsHooks.JointBreak) != 0) receiverScratch.Add(b);
        for (int i = 0; i < receiverScratch.Count; i++)
        {
            var b = receiverScratch[i];
            if (b.IsActiveAndEnabled) HookInvoker.InvokeJointBreak(b, force);
        }
    }
}
