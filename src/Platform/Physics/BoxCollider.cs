/*
 * Builds one solver box from a local centre and size, placed in the body's frame. CreateShapes
 * reads the current settings; SaveShapeSettings copies them, and ShapeSettingsChanged compares
 * against that copy to tell whether the built shape is stale.
 */
using System.Numerics;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres), Serialized("center")] private Vector3 storedCenter;
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres), Serialized("size")] private Vector3 storedSize = Vector3.One;

    public Vector3 center { get => storedCenter; set => SetSetting(ref storedCenter, value); }

    public Vector3 size { get => storedSize; set => SetSetting(ref storedSize, value); }

    private Vector3 builtCenter, builtSize;

    internal override void CreateShapes(in ColliderPlacement placement, List<ShapePart> parts, bool asHull)
    {
        // The scale is already absolute, so only the size needs Abs. The floor keeps a flat box
        // solid: size (2, 0, -1) at scale 2 gives (4, 1e-4, 2).
        var extent = Vector3.Max(Vector3.Abs(size) * placement.Scale, new Vector3(1e-4f));
        var shape = new BoxColliderShape(this, extent);
        parts.Add(new ShapePart(shape, placement.Position + Vector3.Transform(center * placement.Scale, placement.Rotation), placement.Rotation));
    }

    internal override bool ShapeSettingsChanged() => center != builtCenter || size != builtSize;

    internal override void SaveShapeSettings()
    {
        builtCenter = center;
        builtSize = size;
    }
}
