/*
 * Turns trigger overlaps into enter, stay and exit events, once per step after the solver has run.
 * A first pass finds the overlapping pairs and stamps each with the step number; a second walks
 * the pair list, queues events and drops pairs whose stamp is old. The dictionary and the list
 * hold the same pairs, so both must change together.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ColliderPair> triggerPairsByKey = new();
    private readonly List<ColliderPair> triggerPairs = new();
    private readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>
    /// Finds trigger overlaps by querying every trigger's shapes against the tree after the step.
    /// The solver has no trigger flag; the broad-phase filter keeps triggers out of contacts, and a
    /// query (unlike the solver's own pair tests) also sees sleeping and kinematic bodies. A pair
    /// counts when at least one side has a rigid body, the layers collide and the pair is not ignored.
    /// </summary>
    private void UpdateTriggers()
    {
        int stamp = stepCount;
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            // Ids order the pair below; here a collider without a built body is skipped, as the
            // overlap test needs a pose.
            if (!trigger.BuiltIsTrigger || trigger.Owner?.Body is not { } triggerBody) continue;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                world.DynamicTree.Query(candidates, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not IColliderShape { Owner: var other } || candidates[k] is not RigidBodyShape otherShape) continue;
                    // Colliders of one body share a binding and never trigger each other.
                    if (other == trigger || other.Owner is not { Body: { } otherBody } otherBinding || otherBinding == trigger.Owner) continue;
                    if (trigger.Owner.IsStatic && otherBinding.IsStatic) continue;
                    if (!LayersCollide(trigger, other) || IsIgnored(trigger, other)) continue;
                    // Lower id first gives one key from either side: trigger 7 finding 3 and
                    // trigger 3 finding 7 both yield (3, 7).
                    var (a, b) = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
                    long key = PairKey(a, b);
                    // Another shape, or the other trigger, already confirmed this pair in this
                    // step, so the narrow test is skipped.
                    if (triggerPairsByKey.TryGetValue(key, out var known) && known.SeenStep == stamp) continue;
                    JQuaternion qa = triggerBody.Orientation, qb = otherBody.Orientation;
                    JVector pa = triggerBody.Position, pb = otherBody.Position;
                    if (!NarrowPhase.Overlap(shape, otherShape, qa, qb, pa, pb)) continue;
                    if (known is null)
                    {
                        known = RentPair(a, b, key, isTrigger: true);
                        triggerPairsByKey.Add(key, known);
                        triggerPairs.Add(known);
                    }
                    known.SeenStep = stamp;
                }
            }
        }

        // Compacts in place: if the second of three pairs ended, the third moves to index 1 and
        // the last slot is cut.
        int write = 0;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var pair = triggerPairs[i];
            bool listened = HasTriggerReceivers(pair.A) || HasTriggerReceivers(pair.B);
            if (pair.SeenStep == stamp)
            {
                if (listened) events.Add(new PhysicsEvent(pair.WasTouching ? EventKind.TriggerStay : EventKind.TriggerEnter, pair, pair.A, pair.B, null, 0f));
                // Set after the event kind is chosen, and even without listeners, so a receiver
                // added mid-overlap gets stay, not enter.
                pair.WasTouching = true;
                triggerPairs[write++] = pair;
                continue;
            }
            // Carries no pair, because the pair is returned just below, before events are
            // dispatched.
            if (listened) events.Add(new PhysicsEvent(EventKind.TriggerExit, null, pair.A, pair.B, null, 0f));
            triggerPairsByKey.Remove(pair.Key);
            ReturnPair(pair);
        }
        triggerPairs.RemoveRange(write, triggerPairs.Count - write);
    }

    private static bool HasTriggerReceivers(Collider c)
    {
        c.Receivers.Refresh(c, c.Owner?.Rigidbody?.SceneObject);
        return c.Receivers.Trigger.Count > 0;
    }
}
