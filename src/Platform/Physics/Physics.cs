using System.Numerics;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// Static access to the physics of the current engine: its <see cref="PhysicsSettings"/>, and
/// queries against the physics world of its running scene. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The current engine's settings.</summary>
    public static PhysicsSettings Settings => PhysicsSettings.Of(Engine.Current);

    /// <inheritdoc cref="PhysicsSettings.Gravity"/>
    public static Vector3 Gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsSettings.DefaultSolverIterations"/>
    public static int DefaultSolverIterations
    {
        get => Settings.DefaultSolverIterations;
        set => Settings.DefaultSolverIterations = value;
    }

    /// <inheritdoc cref="PhysicsSettings.QueriesHitTriggers"/>
    public static bool QueriesHitTriggers
    {
        get => Settings.QueriesHitTriggers;
        set => Settings.QueriesHitTriggers = value;
    }

    /// <summary>The physics step, seconds: the engine's fixed step.</summary>
    public static float FixedDeltaTime => Engine.Current.Time.FixedDeltaTime;

    /// <summary>
    /// Every collider that <paramref name="ray"/> meets within <paramref name="maxDistance"/>, nearest
    /// first, one hit per collider, appended to <paramref name="results"/> (which is not cleared).
    /// Transforms written since the last step count. Returns the number of hits added.
    /// </summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = PhysicsWorld.Find(Engine.Current.Scene);
        return world is null ? 0 : world.RaycastAll(ray, maxDistance, layerMask, HitsTriggers(triggers), results);
    }

    /// <summary>As <see cref="RaycastAll(Ray, List{RaycastHit}, float, int, QueryTriggerInteraction)"/>, into a new array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(ray, hits, maxDistance, layerMask, triggers);
        return hits.ToArray();
    }

    /// <summary>The nearest hit of <paramref name="ray"/>; false when it meets nothing.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var scratch = Scratch;
        scratch.Clear();
        RaycastAll(ray, scratch, maxDistance, layerMask, triggers);
        hit = scratch.Count > 0 ? scratch[0] : default;
        bool any = scratch.Count > 0;
        scratch.Clear();
        return any;
    }

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restarts) contacts and trigger overlaps
    /// between two colliders. The setting lives with the colliders, so it holds wherever they go.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        if (collider1 == collider2) return;
        PhysicsWorld.SetIgnored(collider1, collider2, ignore);
    }

    /// <summary>True while <see cref="IgnoreCollision"/> keeps the two colliders apart.</summary>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => collider1.Ignored is { } ignored && ignored.Contains(collider2);

    /// <inheritdoc cref="PhysicsSettings.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Settings.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <inheritdoc cref="PhysicsSettings.GetIgnoreLayerCollision"/>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Settings.GetIgnoreLayerCollision(layer1, layer2);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => PhysicsWorld.Find(Engine.Current.Scene)?.SyncTransforms();

    private static bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => Settings.QueriesHitTriggers,
    };

    private static List<RaycastHit> Scratch => Engine.Current.GetOrAddService(static _ => new RaycastScratch());

    /// <summary>The reusable hit list of <see cref="Raycast"/>, one per engine.</summary>
    private sealed class RaycastScratch : List<RaycastHit>;
}
