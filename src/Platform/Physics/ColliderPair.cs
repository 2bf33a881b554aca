using System.Numerics;
using Jitter2.Dynamics;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// Two colliders that touch (a contact) or overlap (a trigger), the unit of enter, stay and exit
/// hooks. A contact pair may stand on several solver arbiters (one per shape pair, e.g. each
/// triangle of a mesh); it touches while any of them has a contact point. <see cref="A"/> is the
/// collider with the lower id. Pooled by the world.
/// </summary>
internal sealed class ColliderPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool IsTrigger;
    public bool WasTouching;

    /// <summary>Someone has a collision hook for this pair: its impulses are summed and its hooks queued.</summary>
    public bool IsListened;

    /// <summary>The world's listeners version when <see cref="IsListened"/> was found (-1: never).</summary>
    public long ListenersSeen = -1;

    /// <summary>Trigger pairs: the step in which the overlap was last seen.</summary>
    public int SeenStep;

    public readonly List<ArbiterLink> Arbiters = new(4);

    /// <summary>Impulse the contacts applied to A during the current step (B got the negative).</summary>
    public Vector3 ImpulseOnA;

    /// <summary>Velocity of B relative to A: before the impact for a new contact, else after the step.</summary>
    public Vector3 RelativeVelocity;

    /// <summary>Points after the step: normal toward A.</summary>
    public readonly List<PairPoint> Points = new(8);

    /// <summary>The pair's place in the world's contact list.</summary>
    public int ListIndex;

    /// <summary>
    /// Every body of the pair slept at the end of a step: nothing about it changes, so the steps
    /// skip it until a body wakes or its arbiters change. <see cref="Body1"/> and <see cref="Body2"/>
    /// are its bodies meanwhile.
    /// </summary>
    public bool Dormant;
    public RigidBody? Body1, Body2;

    public void Reset()
    {
        A = B = null!;
        Key = 0;
        IsTrigger = WasTouching = IsListened = Dormant = false;
        Body1 = Body2 = null;
        ListenersSeen = -1;
        SeenStep = 0;
        Arbiters.Clear();
        ImpulseOnA = RelativeVelocity = Vector3.Zero;
        Points.Clear();
    }

    public void RemoveArbiter(Arbiter arbiter)
    {
        for (int i = 0; i < Arbiters.Count; i++)
        {
            if (Arbiters[i].Arbiter != arbiter) continue;
            Arbiters.RemoveAt(i);
            return;
        }
    }
}

/// <summary>An arbiter of a pair; <see cref="AIsBody2"/> says which way its impulses and normals point for A.</summary>
internal readonly record struct ArbiterLink(Arbiter Arbiter, bool AIsBody2);

internal readonly record struct PairPoint(Vector3 Point, Vector3 NormalTowardA, float Separation);
