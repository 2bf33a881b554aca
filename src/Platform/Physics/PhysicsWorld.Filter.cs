using Jitter2.Collision;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly uint[] collisionMatrix = new uint[Layers.Count];
    private int matrixVersion = -1;

    private bool LayersCollide(Collider a, Collider b) => (collisionMatrix[a.Layer] & (1u << b.Layer)) != 0;

    private static bool IsIgnored(Collider a, Collider b)
    {
        if (a.Ignored is { } ignored && ignored.Contains(b)) return true;
        var ba = a.Owner;
        return ba is not null && ba.NoCollide.Count > 0 && b.Owner is { } bb && ba.NoCollide.Contains(bb);
    }

    /// <summary>Makes two colliders touch (again) or not; existing contacts between their bodies are dropped so the change shows at the next step.</summary>
    internal static void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            (a.Ignored ??= new HashSet<Collider>()).Add(b);
            (b.Ignored ??= new HashSet<Collider>()).Add(a);
        }
        else
        {
            a.Ignored?.Remove(b);
            b.Ignored?.Remove(a);
        }
        if (a.Owner?.Body is { } bodyA) DropContacts(bodyA);
        if (b.Owner?.Body is { } bodyB) DropContacts(bodyB);
    }

    /// <summary>
    /// Keeps triggers, layers that do not collide, ignored collider pairs and bodies linked by a
    /// joint without collision out of the solver's contacts. Runs on the solver's worker threads
    /// during the step, when nothing it reads changes.
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape { Owner: var a } || proxyB is not IColliderShape { Owner: var b }) return true;
            if (a.BuiltIsTrigger || b.BuiltIsTrigger) return false;
            return owner.LayersCollide(a, b) && !IsIgnored(a, b);
        }
    }
}
