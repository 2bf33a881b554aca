using System.Numerics;
using Ragdrag.Platform.Mathematics;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place in the
/// hierarchy. World values are derived (cached until this transform or an ancestor changes).
/// Matrices use System.Numerics' row-vector convention: world = local · parentWorld.
/// </summary>
/// <remarks>
/// A transform placed by a physics body takes the pose a step left for it only when it is next
/// read or written (<see cref="SetPendingPose"/>): its local values then come from that world pose
/// and its parent's world pose at that moment, exactly as if the step had written them.
/// </remarks>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    // Each cached world value goes stale on its own: a pose left by a body leaves the scale valid, and
    // a read of the rotation alone (the layer's, on a worker) builds no matrices.
    private bool matrixDirty = true, rotationDirty = true, scaleDirty = true;
    private bool rotationPending, positionPending;
    private TransformDriver? poseDriver;
    private TransformDriver? drivers;
    private int driversBelow;
    private int version;
    // Changes by game code only: a pose taken late is no change of what is drawn.
    private int writes;
    private Matrix4x4 drawnCorrection;
    private int drawnStamp;
    private int drawnWrites;

    /// <summary>The parent transform; null for a root. Change it with <see cref="SetParent"/>.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Increases on every change of this transform's own local values.</summary>
    public int Version => version;

    /// <summary>The number of direct children (a template shell builds its objects first).</summary>
    public int ChildCount
    {
        get
        {
            SceneObject.EnsureBuilt();
            return children.Count;
        }
    }

    /// <summary>The direct child at <paramref name="index"/> (0 to <see cref="ChildCount"/> − 1).</summary>
    public Transform GetChild(int index)
    {
        SceneObject.EnsureBuilt();
        return children[index];
    }

    /// <summary>The children, without building a template shell; null for an unbuilt shell, whose children are still to come (walks that only pass through).</summary>
    internal List<Transform>? BuiltChildren => SceneObject.Shell is null ? children : null;

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Position relative to the parent (world position for a root).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            TakePendingPosition();
            return localPosition;
        }
        set
        {
            BeforeWrite();
            localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent; a written value is normalised.</summary>
    public Quaternion LocalRotation
    {
        get
        {
            TakePendingRotation();
            return localRotation;
        }
        set
        {
            BeforeWrite();
            localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            BeforeWrite();
            if (localScale != value && SceneObject.Scene is { } scene) scene.ShapeVersion++;
            localScale = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y), each in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World position; writing it sets the local position that puts the object there.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation; writing it sets the local rotation that gives it.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateRotation();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Approximate world scale (exact without rotated, non-uniformly scaled ancestors).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Volatile.Read(ref scaleDirty)) UpdateScale();
            return lossyScale;
        }
    }

    /// <summary>Local space to world space (row vectors: world = local · matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateMatrix();
            return localToWorld;
        }
    }

    /// <summary>
    /// Where this transform is drawn this frame: <see cref="LocalToWorldMatrix"/> carried along with
    /// the nearest physics body at or above it, drawn between its last two steps. The game never
    /// reads it (hooks, queries and saves see the stepped pose); renderers and the follow camera do.
    /// </summary>
    public Matrix4x4 DrawnLocalToWorldMatrix
    {
        get
        {
            var matrix = LocalToWorldMatrix;
            int stamp = SceneObject.Scene?.DrawnPoseStamp ?? 0;
            if (stamp == 0) return matrix;
            for (var t = this; t is not null; t = t.Parent)
                if (t.drawnStamp == stamp && t.drawnWrites == t.writes) return matrix * t.drawnCorrection;
            return matrix;
        }
    }

    /// <summary>The world position this transform is drawn at this frame (see <see cref="DrawnLocalToWorldMatrix"/>).</summary>
    public Vector3 DrawnPosition => DrawnLocalToWorldMatrix.Translation;

    /// <summary>
    /// Draws this transform and everything below it moved by <paramref name="correction"/> (world
    /// space, applied after the stepped pose) for the frame of <paramref name="stamp"/>, until its own
    /// values change.
    /// </summary>
    internal void SetDrawnCorrection(in Matrix4x4 correction, int stamp)
    {
        drawnCorrection = correction;
        drawnStamp = stamp;
        drawnWrites = writes;
    }

    /// <summary>World space to local space; the identity when the transform is scaled to zero.</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The world direction of local +z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Transforms a vector by rotation and scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Sets the world position, then the world rotation.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets the local position and rotation in one change.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        BeforeWrite();
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Parent is not null ? Parent.children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
        set
        {
            if (Parent is not null)
            {
                Parent.children.Remove(this);
                Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
            }
            else
            {
                SceneObject.Scene?.MoveRoot(SceneObject, value);
            }
        }
    }

    /// <summary>Moves this transform first among its siblings (or the scene's roots).</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this transform last among its siblings (or the scene's roots).</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a root of its scene), last among the
    /// children. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.
    /// An object that joins a scene this way gets its hooks from now on.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Path}' under its own descendant '{parent!.SceneObject.Path}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var owner = SceneObject;
        var oldScene = owner.Scene;

        // A child joins a shell's built objects, not the place they will take.
        parent?.SceneObject.EnsureBuilt();
        BeforeWrite();
        Parent?.AddDriversBelow(-driversBelow);
        if (Parent is not null) Parent.children.Remove(this);
        else oldScene?.RemoveRoot(owner);

        Parent = parent;
        parent?.AddDriversBelow(driversBelow);
        Scene? newScene;
        if (parent is not null)
        {
            parent.children.Add(this);
            newScene = parent.SceneObject.Scene;
        }
        else
        {
            newScene = oldScene;
            newScene?.AddRootInternal(owner);
        }

        if (worldPositionStays)
        {
            localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
        }
        Changed();
        if (oldScene is not null) oldScene.HierarchyVersion++;
        if (newScene is not null && newScene != oldScene) newScene.HierarchyVersion++;

        if (newScene != oldScene) owner.SetSceneRecursive(newScene);
        owner.RefreshSubtree();
    }

    /// <summary>
    /// The descendant at <paramref name="path"/>: names separated by "/", each step a direct child
    /// (the first child with that name). Null when a step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            current.SceneObject.EnsureBuilt();
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < current.children.Count; i++)
            {
                if (name.SequenceEqual(current.children[i].SceneObject.Name))
                {
                    next = current.children[i];
                    break;
                }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Puts a detached <paramref name="child"/> last under this transform without hooks or scene changes (a shell adopting its built objects).</summary>
    internal void AdoptBuiltChild(Transform child)
    {
        child.Parent = this;
        children.Add(child);
        AddDriversBelow(child.driversBelow);
        child.MarkDirty(scale: true);
    }

    internal void DetachFromParentForDestroy(Scene? scene)
    {
        Parent?.AddDriversBelow(-driversBelow);
        if (Parent is not null) Parent.children.Remove(this);
        else scene?.RemoveRoot(SceneObject);
        Parent = null;
    }

    /// <summary>Lets <paramref name="driver"/> hear of writes to this transform and its ancestors (main thread).</summary>
    internal void AddDriver(TransformDriver driver)
    {
        driver.NextOnTransform = drivers;
        drivers = driver;
        AddDriversBelow(1);
    }

    /// <summary>Forgets <paramref name="driver"/>, taking the pose it left first.</summary>
    internal void RemoveDriver(TransformDriver driver)
    {
        if (poseDriver == driver)
        {
            TakePendingPose();
            poseDriver = null;
        }
        ref var link = ref drivers;
        while (link is not null && link != driver) link = ref link.NextOnTransform;
        if (link is null) return;
        link = driver.NextOnTransform;
        driver.NextOnTransform = null;
        AddDriversBelow(-1);
    }

    /// <summary>
    /// A physics step left a world pose for this transform with <paramref name="driver"/>: it is
    /// taken when the transform is next read or written, against its parent's world pose then.
    /// Not a write by game code (no driver hears of it). Called by the worker that owns the body's
    /// family: it touches this transform and the ones below it only.
    /// </summary>
    internal void SetPendingPose(TransformDriver driver)
    {
        poseDriver = driver;
        rotationPending = positionPending = true;
        version++;
        MarkDirty(scale: false);
    }

    private void AddDriversBelow(int delta)
    {
        for (var t = this; t is not null; t = t.Parent) t.driversBelow += delta;
    }

    /// <summary>
    /// Before game code changes this transform: poses left below it are taken against the hierarchy
    /// as it still is, and the drivers at or below it hear of the write.
    /// </summary>
    private void BeforeWrite()
    {
        if (driversBelow > 0) Written(itself: true);
    }

    private void Written(bool itself)
    {
        TakePendingPose();
        for (var d = drivers; d is not null; d = d.NextOnTransform) d.OnWritten(itself);
        for (int i = 0; i < children.Count; i++)
            if (children[i].driversBelow > 0) children[i].Written(itself: false);
    }

    /// <summary>Takes the pose a step left for this transform, if any (the local values then hold it).</summary>
    internal void TakePendingPose()
    {
        TakePendingRotation();
        TakePendingPosition();
    }

    // The local values that put this transform at the pose its driver left, against the parent's world pose now.
    // Taking a value and refreshing a cache store the value before clearing its flag (release), and
    // every taker computes the same value: workers of the survey that read one body's chain at once
    // (its rotation, for a constant force) need no lock.
    private void TakePendingRotation()
    {
        if (!Volatile.Read(ref rotationPending)) return;
        poseDriver!.GetPendingPose(out _, out var rotation);
        localRotation = Parent is null ? Quaternion.Normalize(rotation) : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        Volatile.Write(ref rotationPending, false);
    }

    private void TakePendingPosition()
    {
        if (!Volatile.Read(ref positionPending)) return;
        poseDriver!.GetPendingPose(out var position, out _);
        var parent = Parent;
        if (parent is null)
        {
            localPosition = position;
        }
        else
        {
            var scale = parent.LossyScale;
            // Non-uniform scale: the matrix route is exact where the shortcut is not.
            localPosition = MathF.Abs(scale.X - scale.Y) > 1e-6f || MathF.Abs(scale.X - scale.Z) > 1e-6f || MathF.Abs(scale.X) < 1e-12f
                ? parent.InverseTransformPoint(position)
                : Vector3.Transform(position - parent.Position, Quaternion.Inverse(parent.Rotation)) / scale.X;
        }
        Volatile.Write(ref positionPending, false);
    }

    private void Changed()
    {
        version++;
        writes++;
        MarkDirty(scale: true);
    }

    private void MarkDirty(bool scale)
    {
        // A value is never clean below a node where it is stale, so a stale node's subtree is stale already.
        if (matrixDirty && rotationDirty && (scaleDirty || !scale)) return;
        matrixDirty = rotationDirty = true;
        if (scale) scaleDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty(scale);
    }

    private void UpdateMatrix()
    {
        if (!Volatile.Read(ref matrixDirty)) return;
        TakePendingPose();
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
        Volatile.Write(ref matrixDirty, false);
    }

    private void UpdateRotation()
    {
        if (!Volatile.Read(ref rotationDirty)) return;
        TakePendingRotation();
        worldRotation = Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        Volatile.Write(ref rotationDirty, false);
    }

    private void UpdateScale()
    {
        lossyScale = Parent is null ? localScale : Parent.LossyScale * localScale;
        Volatile.Write(ref scaleDirty, false);
    }
}
