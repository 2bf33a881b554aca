using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// A world of root scene objects with its hook lists and its world services (physics, pointer events).
/// The engine runs one scene at a time; see <see cref="Hosting.FrameLoop"/> for what happens each frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    /// <summary>An empty scene; <see cref="Engine.LoadScene"/> makes it the running one.</summary>
    public Scene(string name = "Scene") => Name = name;

    /// <summary>The scene's name, for log lines (a scene file's root name).</summary>
    public string Name { get; set; }

    /// <summary>The objects without a parent, in scene order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal HookRegistry HookRegistry { get; } = new();

    /// <summary>Increases whenever an object of this scene changes its parent (the physics world regroups compound bodies by it).</summary>
    internal int HierarchyVersion { get; set; }

    /// <summary>Increases whenever an object of this scene gets another local scale or layer (the physics world then compares every collider).</summary>
    internal int ShapeVersion { get; set; }

    /// <summary>Increases whenever an object of this scene gains or loses a component (the physics world then looks for new collision listeners).</summary>
    internal int ComponentsVersion { get; set; }

    /// <summary>Increases once a frame after the fixed steps; drawn-pose corrections of older frames are stale (0: none yet).</summary>
    internal int DrawnPoseStamp { get; set; }

    /// <summary>The physics world of this scene, stepped in the fixed-step phase; null when the scene has none.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>The scene's live cameras (and what else renderers draw), kept up to date by the components themselves.</summary>
    public RenderWorld Rendering { get; } = new();

    /// <summary>Delivers pointer events to UI receivers in the pointer-event phase; null when the scene has no UI.</summary>
    public IPointerEventDispatcher? PointerEvents { get; set; }

    /// <summary>Creates an active object, a root of this scene or a child of <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        else AddRoot(obj);
        return obj;
    }

    /// <summary>Makes a detached object (and its subtree) a root of this scene; its live behaviours run their enable hooks.</summary>
    public void AddRoot(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent is not null) throw new InvalidOperationException($"'{obj.Path}' has a parent; only a detached object can become a root.");
        if (obj.Scene == this) return;
        if (obj.Scene is not null) throw new InvalidOperationException($"'{obj.Path}' already belongs to scene '{obj.Scene.Name}'.");
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' was destroyed and cannot join a scene.");
        roots.Add(obj);
        obj.SetSceneRecursive(this);
        obj.RefreshSubtree();
    }

    /// <summary>The first root with that name, then the path below it ("A/B/C"); null when absent.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name != rootName) continue;
            if (slash < 0) return roots[i];
            return roots[i].Transform.Find(path[(slash + 1)..])?.SceneObject;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> among the roots' subtrees (active objects only unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (!includeInactive && !roots[i].ActiveSelf) continue;
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, roots in order, depth-first.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
    }

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    internal void AddRootInternal(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }
}
