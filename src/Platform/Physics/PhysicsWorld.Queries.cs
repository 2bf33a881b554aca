using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly List<RayRecord> rayRecords = new();
    private static readonly Comparison<RayRecord> byLambda = static (a, b) => a.Lambda.CompareTo(b.Lambda);
    private int rayMask;
    private bool rayHitsTriggers;

    private readonly record struct RayRecord(Collider Collider, float Lambda, Vector3 Normal);

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, one hit per
    /// collider (its entry point). The solver's tree reports only the nearest hit; a post filter
    /// that records each hit and rejects it keeps the search going through all of them. A ray that
    /// starts inside a collider does not hit that collider.
    /// </summary>
    internal int RaycastAll(Ray ray, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> results)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Prepare(forQuery: true);
        if (!(maxDistance > 0f) || ray.Direction == Vector3.Zero) return 0;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        rayRecords.Clear();
        JVector origin = ray.Origin, direction = ray.Direction;
        if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.RayCast(origin, direction, rayPre, rayPost, out _, out _, out _);
        else world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out _, out _, out _);
        rayRecords.Sort(byLambda);
        int added = 0;
        for (int i = 0; i < rayRecords.Count; i++)
        {
            var r = rayRecords[i];
            if (Seen(r.Collider, i)) continue;
            results.Add(new RaycastHit(ray.Origin + ray.Direction * r.Lambda, r.Normal, r.Lambda, r.Collider));
            added++;
        }
        rayRecords.Clear();
        return added;
    }

    private bool Seen(Collider c, int before)
    {
        for (int i = 0; i < before; i++)
            if (rayRecords[i].Collider == c) return true;
        return false;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var c } || c.World != this) return false;
        if ((rayMask & (1 << c.SceneObject.Layer)) == 0) return false;
        return rayHitsTriggers || !c.isTrigger;
    }

    private bool RayPostFilter(DynamicTree.RayCastResult result)
    {
        Vector3 normal = result.Normal;
        // A zero normal means the ray starts inside this shape.
        if (normal == Vector3.Zero || result.Entity is not IColliderShape { Owner: var c }) return false;
        rayRecords.Add(new RayRecord(c, result.Lambda, Vector3.Normalize(normal)));
        return false;
    }
}
