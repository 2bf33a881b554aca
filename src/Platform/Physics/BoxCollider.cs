using System.Numerics;
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres)] public Vector3 center;
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres)] public Vector3 size = Vector3.One;

    private Vector3 builtCenter, builtSize;

    internal override void CreateShapes(in ColliderPlacement placement, List<ShapePart> parts, bool asHull)
    {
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
