using System.Numerics;
using Jitter2.Collision.Shapes;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest live <see cref="Rigidbody"/> on
/// its object or an ancestor: all colliders of a body form one compound shape whose centre of mass
/// is the body's. A collider without such a body is static. While live, a collider is part of its
/// scene's physics world (created on demand, see <see cref="PhysicsWorld"/>); a change of its
/// settings, of its place within its body or of its scale rebuilds the body's shape at the next step.
/// </summary>
public abstract class Collider : PhysicsComponent
{
    [Serialized("isTrigger")] private bool storedIsTrigger;

    /// <summary>A trigger reports overlaps through trigger hooks, never pushes bodies and adds no mass.</summary>
    public bool isTrigger { get => storedIsTrigger; set => SetSetting(ref storedIsTrigger, value); }

    /// <summary>Surface settings; null uses the defaults of <see cref="PhysicsMaterial"/>. Contacts read it as they go, so a change needs no mark.</summary>
    public PhysicsMaterial? material;

    internal BodyBinding? Owner;
    internal BodyBinding? StaticBinding;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int Id;
    internal int Layer;
    internal bool BuiltIsTrigger;
    internal Vector3 BuiltScale;
    internal int BuiltChainVersion;
    internal readonly PhysicsReceivers Receivers = new();
    internal readonly List<ColliderPair> Pairs = new(4);

    /// <summary>Compared every step whether marked or not: it sits below its body's object, or its mesh can change.</summary>
    internal bool IsWatched;

    /// <summary>Colliders this one never touches (<see cref="Physics.IgnoreCollision"/>); read by the solver's worker threads.</summary>
    internal HashSet<Collider>? Ignored;

    /// <summary>The body this collider moves with; null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Rigidbody.FindLiveInParents(Transform);

    /// <summary>The world bounding box of the built shape, valid once the collider took part in a step or query.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    protected internal override void OnDestroy()
    {
        if (Ignored is null) return;
        foreach (var other in Ignored) other.Ignored?.Remove(this);
        Ignored = null;
    }

    /// <summary>Adds the solver shapes of this collider, placed in its body's frame, to <paramref name="parts"/>.</summary>
    internal abstract void CreateShapes(in ColliderPlacement placement, List<ShapePart> parts, bool asHull);

    /// <summary>True when a setting that shapes the collider changed since <see cref="SaveShapeSettings"/>.</summary>
    internal abstract bool ShapeSettingsChanged();

    internal abstract void SaveShapeSettings();
}

/// <summary>Where a collider's transform sits in its body's frame (unscaled), and its absolute world scale.</summary>
internal readonly record struct ColliderPlacement(Vector3 Position, Quaternion Rotation, Vector3 Scale);

/// <summary>One solver shape of a collider and its pose in the body's frame before the centre of mass is taken out.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);
