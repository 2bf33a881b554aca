namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Checks that the registries agree with themselves: every registered component's index is its
    /// place in its list (also after swap-removes) and it points back at this world; bodies are in
    /// depth order; each family lists its bodies once, every body after the body above it; parent
    /// bindings and force lists are the right ones; collider owners hold their colliders. Throws naming the first thing that is off.
    /// </summary>
    /// <exception cref="InvalidOperationException">A registry disagrees with itself.</exception>
    internal void Validate()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
            Require(rigidbodies[i].RegistryIndex == i && rigidbodies[i].World == this, "rigid body", rigidbodies[i], i);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            Require(c.RegistryIndex == i && c.World == this, "collider", c, i);
            Require(c.Owner is null || c.Owner.Colliders.Contains(c), "collider owner", c, i);
        }
        for (int i = 0; i < joints.Count; i++)
            Require(joints[i].RegistryIndex == i && joints[i].World == this, "joint", joints[i], i);
        for (int i = 0; i < constantForces.Count; i++)
            Require(constantForces[i].RegistryIndex == i && constantForces[i].World == this, "constant force", constantForces[i], i);
        if (structureDirty) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            Require(!b.Removed && (b.Rigidbody is null || b.Rigidbody.Binding == b), "body binding", b.Anchor, i);
            Require(i == 0 || bodies[i - 1].Depth <= b.Depth, "depth order", b.Anchor, i);
            Require(b.ParentBinding is null || b.ParentBinding.Anchor == b.Anchor.Parent, "parent binding", b.Anchor, i);
            for (int f = 0; f < b.Forces.Count; f++)
                Require(b.Forces[f].SceneObject == b.Anchor.SceneObject, "constant force of body", b.Forces[f], i);
        }
        // Each family lists its bodies once, parents before children, and a body below another is in its family.
        Require(familyStarts.Count > 0 && familyStarts[0] == 0 && familyStarts[^1] == bodies.Count, "family ranges", null, bodies.Count);
        var seen = new HashSet<BodyBinding>();
        var byAnchor = new Dictionary<Scene.Transform, BodyBinding>();
        foreach (var b in bodies) byAnchor[b.Anchor] = b;
        for (int f = 0; f + 1 < familyStarts.Count; f++)
        {
            for (int n = familyStarts[f]; n < familyStarts[f + 1]; n++)
            {
                var b = bodies[familyOrder[n]];
                Require(b.Family == f && seen.Add(b), "family", b.Anchor, n);
                for (var t = b.Anchor.Parent; t is not null; t = t.Parent)
                {
                    if (!byAnchor.TryGetValue(t, out var above)) continue;
                    Require(above.Family == f && seen.Contains(above), "family order", b.Anchor, n);
                    break;
                }
            }
        }
    }

    private static void Require(bool condition, string what, Scene.Component? item, int index)
    {
        if (!condition)
            throw new InvalidOperationException($"[PhysicsWorld] the {what} registry is off at {index} ('{item?.SceneObject.Path ?? "-"}')");
    }

    /// <summary>
    /// Runs <see cref="Validate"/> after every regrouping of the bodies. On in Debug builds; test
    /// assemblies turn it on so Release test runs check too, while the shipped game leaves it off.
    /// Set it before any world steps (main thread).
    /// </summary>
    public static bool ValidatesAfterRegrouping { get; set; } = IsDebugBuild;

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
