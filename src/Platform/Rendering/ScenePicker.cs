using System.Numerics;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>Finds the object under a screen point, for tools that pick with the pointer. Main thread only.</summary>
public sealed class ScenePicker
{
    private readonly List<RaycastHit> hits = new();

    /// <summary>
    /// What lies under <paramref name="pixel"/> (bottom-left origin) as <paramref name="camera"/> sees it,
    /// in <paramref name="root"/>'s tree (root included; null: anywhere in the scene): the nearest
    /// collider the ray meets (triggers too), else the nearest drawn mesh whose box it meets; or null.
    /// </summary>
    public SceneObject? PickAt(Scene.Scene scene, Camera camera, Vector2 pixel, SceneObject? root = null)
    {
        var ray = camera.ScreenPointToRay(pixel);
        hits.Clear();
        Physics.Physics.RaycastAll(ray, hits, triggers: QueryTriggerInteraction.Collide);
        for (int i = 0; i < hits.Count; i++)
            if (IsUnder(hits[i].Collider.SceneObject, root)) return hits[i].Collider.SceneObject;
        SceneObject? found = null;
        float nearest = float.PositiveInfinity;
        var renderers = scene.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh } r || !IsUnder(r.SceneObject, root)) continue;
            if (HitsBox(ray, r.Transform.WorldToLocalMatrix, mesh.Bounds, out float distance) && distance < nearest)
            {
                nearest = distance;
                found = r.SceneObject;
            }
        }
        return found;
    }

    private static bool IsUnder(SceneObject obj, SceneObject? root)
    {
        if (root is null) return true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>Where the ray meets the box in the object's local space; the distance is along the world ray.</summary>
    private static bool HitsBox(Ray ray, Matrix4x4 toLocal, Bounds box, out float distance)
    {
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var end = Vector3.Transform(ray.Origin + ray.Direction, toLocal);
        var direction = end - origin;
        float near = 0f, far = float.PositiveInfinity;
        distance = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            float min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float t0 = (min - o) / d, t1 = (max - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        distance = near;
        return true;
    }
}
