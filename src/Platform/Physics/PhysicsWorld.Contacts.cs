using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Tangential speed (m/s) below which a contact always counts as resting.</summary>
    private const float StickingSpeed = 0.05f;

    /// <summary>The solver bounces only approaches faster than this (m/s).</summary>
    private const float BounceThreshold = 1f;

    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    /// <summary>Pairs and arbiters a level's play reaches without growing its tables: the first touches of a level allocate nothing.</summary>
    private const int WarmPairs = 128;

    private readonly Dictionary<long, ColliderPair> contactPairsByKey = new(WarmPairs);
    private readonly List<ColliderPair> contactPairs = new(WarmPairs);
    private readonly Dictionary<Arbiter, ColliderPair> arbiterPairs = new(WarmPairs);
    private readonly Stack<ColliderPair> pairPool = WarmPool();

    /// <summary>Per contact pair, by place in <see cref="contactPairs"/>: 1 while the steps look at it, 0 while it is dormant.</summary>
    private byte[] pairAwake = new byte[WarmPairs];
    private int dormantPairs;

    /// <summary>False keeps every pair looked at each step, as a reference for what dormant pairs must give.</summary>
    internal bool SkipsSleepingPairs = true;

    /// <summary>Contact pairs the steps skip now because every body of them sleeps (a development view).</summary>
    internal int DormantContactPairs => dormantPairs;

    /// <summary>From the contact step's start to the first substep's end: a pair woken now is refreshed at once, as the start would have.</summary>
    private bool refreshOnWake;

    private static Stack<ColliderPair> WarmPool()
    {
        var pool = new Stack<ColliderPair>(WarmPairs);
        for (int i = 0; i < WarmPairs; i++) pool.Push(new ColliderPair());
        return pool;
    }

    /// <summary>Speed gravity adds in one step, m/s (set before each step).</summary>
    private float gravityStepSpeed;

    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    private ColliderPair RentPair(Collider a, Collider b, long key, bool isTrigger)
    {
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new ColliderPair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.IsTrigger = isTrigger;
        a.Pairs.Add(pair);
        b.Pairs.Add(pair);
        return pair;
    }

    private void ReturnPair(ColliderPair pair)
    {
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
        for (int i = 0; i < pair.Arbiters.Count; i++) arbiterPairs.Remove(pair.Arbiters[i].Arbiter);
        pair.Reset();
        pairPool.Push(pair);
    }

    /// <summary>A new shape pair touches: joins its collider pair, gets the pair's combined material.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        var (a, b) = c1.Id < c2.Id ? (c1, c2) : (c2, c1);
        long key = PairKey(a, b);
        if (arbiterPairs.TryGetValue(arbiter, out var known))
        {
            // Both bodies' handlers run for one arbiter; a known arbiter of another pair was recycled by the solver.
            if (known.Key == key) return;
            known.RemoveArbiter(arbiter);
            arbiterPairs.Remove(arbiter);
            WakePair(known);
        }
        if (!contactPairsByKey.TryGetValue(key, out var pair))
        {
            pair = RentPair(a, b, key, isTrigger: false);
            FindListeners(pair);
            contactPairsByKey.Add(key, pair);
            AddContactPair(pair);
        }
        else
        {
            WakePair(pair);
        }
        bool aIsBody2 = a == c2;
        pair.Arbiters.Add(new ArbiterLink(arbiter, aIsBody2));
        arbiterPairs.Add(arbiter, pair);
        if (!pair.WasTouching && pair.Arbiters.Count == 1)
        {
            Vector3 v1 = arbiter.Body1.Velocity, v2 = arbiter.Body2.Velocity;
            pair.RelativeVelocity = aIsBody2 ? v1 - v2 : v2 - v1;
        }
        ApplyMaterials(arbiter, c1, c2, isNew: true);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!arbiterPairs.Remove(arbiter, out var pair)) return;
        pair.RemoveArbiter(arbiter);
        WakePair(pair);
    }

    private void AddContactPair(ColliderPair pair)
    {
        int index = contactPairs.Count;
        if (index == pairAwake.Length) Array.Resize(ref pairAwake, index * 2);
        pair.ListIndex = index;
        pairAwake[index] = 1;
        contactPairs.Add(pair);
    }

    /// <summary>Every body of <paramref name="pair"/> sleeps: the steps skip it from now on.</summary>
    private void PutToSleep(ColliderPair pair)
    {
        var arbiter = pair.Arbiters[0].Arbiter;
        pair.Dormant = true;
        pair.Body1 = arbiter.Body1;
        pair.Body2 = arbiter.Body2;
        pairAwake[pair.ListIndex] = 0;
        dormantPairs++;
    }

    /// <summary>A body of a dormant pair woke or its arbiters changed: the steps look at it again.</summary>
    private void WakePair(ColliderPair pair)
    {
        if (!pair.Dormant) return;
        pair.Dormant = false;
        pair.Body1 = pair.Body2 = null;
        pairAwake[pair.ListIndex] = 1;
        dormantPairs--;
        if (refreshOnWake) RefreshPair(pair);
    }

    /// <summary>
    /// Before the first substep, after the solver woke the islands it wakes this step: their dormant
    /// pairs get what the contact step's start gives every other pair. Nothing a pair's refresh reads
    /// changed since then (sleeping contacts are not updated, velocities change only in the substeps).
    /// </summary>
    private void OnPreSubStep(TimeStep timeStep)
    {
        if (substepsDone > 0 || dormantPairs == 0 || world.RigidBodies.ActiveCount == 0) return;
        var awake = pairAwake.AsSpan(0, contactPairs.Count);
        for (int i = NextDormant(awake, 0); i >= 0; i = NextDormant(awake, i + 1))
        {
            var pair = contactPairs[i];
            if (pair.Body1!.IsActive || pair.Body2!.IsActive) WakePair(pair);
        }
    }

    private static int NextDormant(ReadOnlySpan<byte> awake, int from)
    {
        int next = awake[from..].IndexOf((byte)0);
        return next < 0 ? -1 : from + next;
    }

    /// <summary>
    /// Sets the contact's friction and restitution from the two materials. The solver combined
    /// both by maximum when it made the contact, and it already turned the restitution into a
    /// bounce target of its new points; those are redone with the combined value. A contact
    /// sticks (static friction) while static friction could stop its sliding within one step:
    /// the tangential speed is at most μs times the normal speed the step takes away (the
    /// approach plus one step of gravity). Otherwise it slides (dynamic friction).
    /// </summary>
    private void ApplyMaterials(Arbiter arbiter, Collider c1, Collider c2, bool isNew)
    {
        ref var cd = ref arbiter.Handle.Data;
        var m1 = c1.material;
        var m2 = c2.material;
        var combine1 = m1?.frictionCombine ?? PhysicsMaterialCombine.Average;
        var combine2 = m2?.frictionCombine ?? PhysicsMaterialCombine.Average;
        float staticFriction = PhysicsMaterial.Combine(m1?.staticFriction ?? PhysicsMaterial.DefaultFriction, combine1, m2?.staticFriction ?? PhysicsMaterial.DefaultFriction, combine2);
        float dynamicFriction = PhysicsMaterial.Combine(m1?.dynamicFriction ?? PhysicsMaterial.DefaultFriction, combine1, m2?.dynamicFriction ?? PhysicsMaterial.DefaultFriction, combine2);
        if (staticFriction == dynamicFriction)
        {
            cd.Friction = staticFriction;
        }
        else
        {
            var (tangential, approach) = SlidingAndApproach(arbiter, ref cd);
            float stoppable = MathF.Max(StickingSpeed, staticFriction * (approach + gravityStepSpeed));
            cd.Friction = tangential > stoppable ? dynamicFriction : staticFriction;
        }
        if (!isNew) return;
        float e = Math.Clamp(PhysicsMaterial.Combine(m1?.bounciness ?? 0f, m1?.bounceCombine ?? PhysicsMaterialCombine.Average,
            m2?.bounciness ?? 0f, m2?.bounceCombine ?? PhysicsMaterialCombine.Average), 0f, 1f);
        cd.Restitution = e;
        for (int k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            float vn = JVector.Dot(PointVelocity(arbiter, c.RelativePosition1, c.RelativePosition2), c.Normal);
            c.Bias = vn < -BounceThreshold ? -e * vn : 0f;
        }
    }

    /// <summary>Sliding speed and approach speed at the contact's first point, m/s.</summary>
    private static (float Tangential, float Approach) SlidingAndApproach(Arbiter arbiter, ref ContactData cd)
    {
        uint slots = TouchingSlots(cd.UsageMask);
        for (int k = 0; k < 4; k++)
        {
            if ((slots & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            var v = PointVelocity(arbiter, c.RelativePosition1, c.RelativePosition2);
            var n = c.Normal;
            float vn = JVector.Dot(v, n);
            return ((v - n * vn).Length(), MathF.Max(-vn, 0f));
        }
        return (0f, 0f);
    }

    /// <summary>Velocity of body 2's point relative to body 1's point.</summary>
    private static JVector PointVelocity(Arbiter arbiter, in JVector r1, in JVector r2)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        return b2.Velocity + JVector.Cross(b2.AngularVelocity, r2) - (b1.Velocity + JVector.Cross(b1.AngularVelocity, r1));
    }

    /// <summary>
    /// Contact slots that took part in the last solve or are valid now. A sliding contact is often
    /// used and then dropped at the end of the same step (valid bit clear, solver bit set); it still
    /// touched during that step.
    /// </summary>
    private static uint TouchingSlots(uint usageMask) => (usageMask | (usageMask >> 4)) & 0xFu;

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Before the step, with this step's velocities: friction follows whether each contact rests or slides.</summary>
    private void BeginContactStep()
    {
        listenersVersion = ListenersVersion();
        var awake = pairAwake.AsSpan(0, contactPairs.Count);
        for (int i = NextFlagged(awake, 0); i >= 0; i = NextFlagged(awake, i + 1)) RefreshPair(contactPairs[i]);
        refreshOnWake = true;
    }

    private void RefreshPair(ColliderPair pair)
    {
        pair.ImpulseOnA = Vector3.Zero;
        if (pair.ListenersSeen != listenersVersion) FindListeners(pair);
        for (int a = 0; a < pair.Arbiters.Count; a++) ApplyMaterials(pair.Arbiters[a].Arbiter, pair.A, pair.B, isNew: false);
    }

    /// <summary>
    /// Adds each substep's impulses of the contacts that someone listens to and of the joints that
    /// can break; the solver keeps only the last substep's. Runs on the main thread between substeps.
    /// The joints' last substep is added after the step, in the pass that measures them.
    /// </summary>
    private void OnPostSubStep(TimeStep timeStep)
    {
        substepsDone++;
        refreshOnWake = false;
        var awake = pairAwake.AsSpan(0, contactPairs.Count);
        for (int i = NextFlagged(awake, 0); i >= 0; i = NextFlagged(awake, i + 1))
        {
            var pair = contactPairs[i];
            if (!pair.IsListened) continue;
            for (int a = 0; a < pair.Arbiters.Count; a++)
            {
                var link = pair.Arbiters[a];
                ref var cd = ref link.Arbiter.Handle.Data;
                var sum = JVector.Zero;
                for (int k = 0; k < 4; k++)
                {
                    if ((cd.UsageMask & (1u << k)) == 0) continue;
                    ref var c = ref ContactAt(ref cd, k);
                    sum += c.Normal * c.Impulse + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2;
                }
                // A positive impulse pushes body 2 along the normal.
                pair.ImpulseOnA += link.AIsBody2 ? (Vector3)sum : -(Vector3)sum;
            }
        }
        if (substepsDone < substeps) AccumulateJoints();
    }

    /// <summary>Substeps the solver finished in the current step.</summary>
    private int substepsDone;

    /// <summary>After the step: touching state and the hooks to queue; pairs whose bodies all sleep become dormant.</summary>
    private void UpdateContacts()
    {
        refreshOnWake = false;
        int removed = 0;
        var pairsAwake = pairAwake.AsSpan(0, contactPairs.Count);
        for (int i = NextFlagged(pairsAwake, 0); i >= 0; i = NextFlagged(pairsAwake, i + 1))
        {
            var pair = contactPairs[i];
            bool touching = false;
            bool awake = false, anyAwake = false;
            for (int a = 0; a < pair.Arbiters.Count; a++)
            {
                var arbiter = pair.Arbiters[a].Arbiter;
                bool active = arbiter.Body1.IsActive || arbiter.Body2.IsActive;
                anyAwake |= active;
                ref var cd = ref arbiter.Handle.Data;
                if (TouchingSlots(cd.UsageMask) == 0) continue;
                touching = true;
                awake |= active;
            }
            bool listened = pair.IsListened;
            if (touching)
            {
                bool entering = !pair.WasTouching;
                // Sleeping pairs stay touching without a stay hook every step.
                if (listened && (entering || awake))
                {
                    CapturePoints(pair);
                    if (!entering) pair.RelativeVelocity = RelativeVelocity(pair);
                    events.Add(new PhysicsEvent(entering ? EventKind.CollisionEnter : EventKind.CollisionStay, pair, pair.A, pair.B, null, 0f));
                }
            }
            else if (pair.WasTouching && listened)
            {
                events.Add(new PhysicsEvent(EventKind.CollisionExit, null, pair.A, pair.B, null, 0f));
            }
            pair.WasTouching = touching;
            if (!touching && pair.Arbiters.Count == 0)
            {
                contactPairsByKey.Remove(pair.Key);
                ReturnPair(pair);
                contactPairs[i] = null!;
                pairsAwake[i] = 0;
                removed++;
                continue;
            }
            // Nothing queued for it and no body awake: the next steps would find the same until one wakes.
            if (!anyAwake && SkipsSleepingPairs) PutToSleep(pair);
        }
        if (removed > 0) CompactContactPairs();
    }

    /// <summary>Closes the gaps the pairs that left made, keeping the order (the order hooks are queued in).</summary>
    private void CompactContactPairs()
    {
        int write = 0;
        for (int i = 0; i < contactPairs.Count; i++)
        {
            var pair = contactPairs[i];
            if (pair is null) continue;
            if (write != i)
            {
                contactPairs[write] = pair;
                pairAwake[write] = pairAwake[i];
                pair.ListIndex = write;
            }
            write++;
        }
        contactPairs.RemoveRange(write, contactPairs.Count - write);
    }

    private static Vector3 RelativeVelocity(ColliderPair pair)
    {
        var link = pair.Arbiters[0];
        Vector3 v1 = link.Arbiter.Body1.Velocity, v2 = link.Arbiter.Body2.Velocity;
        return link.AIsBody2 ? v1 - v2 : v2 - v1;
    }

    private static void CapturePoints(ColliderPair pair)
    {
        pair.Points.Clear();
        for (int a = 0; a < pair.Arbiters.Count; a++)
        {
            var link = pair.Arbiters[a];
            var arbiter = link.Arbiter;
            ref var cd = ref arbiter.Handle.Data;
            uint slots = TouchingSlots(cd.UsageMask);
            for (int k = 0; k < 4; k++)
                if ((slots & (1u << k)) != 0) pair.Points.Add(TouchingPoint(link, ref cd, k, out _));
        }
    }

    /// <summary>
    /// Slot <paramref name="k"/> of an arbiter as a point of its pair: midway between the bodies'
    /// points, the normal toward collider A, the separation; <paramref name="impulse"/> is the last
    /// substep's normal impulse.
    /// </summary>
    private static PairPoint TouchingPoint(ArbiterLink link, ref ContactData cd, int k, out float impulse)
    {
        ref var c = ref ContactAt(ref cd, k);
        var p1 = link.Arbiter.Body1.Position + c.RelativePosition1;
        var p2 = link.Arbiter.Body2.Position + c.RelativePosition2;
        var n = c.Normal;
        impulse = c.Impulse;
        return new PairPoint((p1 + p2) * 0.5f, link.AIsBody2 ? n : -n, JVector.Dot(p2 - p1, n));
    }

    /// <summary>
    /// What a pair's listeners depend on: the components of the scene's objects and which body each
    /// collider belongs to. While it holds, a pair's listeners stay as found.
    /// </summary>
    private long ListenersVersion() => ((long)structureVersion << 32) | (uint)scene.ComponentsVersion;

    private long listenersVersion;

    private void FindListeners(ColliderPair pair)
    {
        pair.IsListened = HasCollisionReceivers(pair.A) || HasCollisionReceivers(pair.B);
        pair.ListenersSeen = ListenersVersion();
    }

    private static bool HasCollisionReceivers(Collider c)
    {
        c.Receivers.Refresh(c, c.Owner?.Rigidbody?.SceneObject);
        return c.Receivers.Collision.Count > 0;
    }

    /// <summary>Forgets the solver arbiters of a collider whose shapes are being removed (the solver drops them without an end event).</summary>
    private void ForgetArbiters(Collider c)
    {
        for (int i = 0; i < c.Pairs.Count; i++)
        {
            var pair = c.Pairs[i];
            if (pair.IsTrigger) continue;
            for (int a = 0; a < pair.Arbiters.Count; a++) arbiterPairs.Remove(pair.Arbiters[a].Arbiter);
            pair.Arbiters.Clear();
            WakePair(pair);
        }
    }

    /// <summary>Drops a body's contacts after a filter change; the solver makes them again if they still may touch.</summary>
    private static void DropContacts(RigidBody body)
    {
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    private void DropAllContacts()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Body is { } body) DropContacts(body);
    }
}
