/*
 * Builds a sphere shape part from the serialized centre and radius, and remembers both values at
 * each save so that a later edit can be told from an unchanged shape.
 */
using System.Numerics;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (local space; the radius scales with the largest axis scale).</summary>
public sealed class SphereCollider : Collider
{
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres), Serialized("center")] private Vector3 storedCenter;
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres), Serialized("radius")] private float storedRadius = 0.5f;

    public Vector3 center { get => storedCenter; set => SetSetting(ref storedCenter, value); }

    public float radius { get => storedRadius; set => SetSetting(ref storedRadius, value); }

    private Vector3 builtCenter;
    private float builtRadius;

    internal override void CreateShapes(in ColliderPlacement placement, List<ShapePart> parts, bool asHull)
    {
        var s = placement.Scale;
        // Abs makes a negative radius act as its positive size, and the floor keeps a zero radius
        // from giving a sphere of no size. Radius 0.5 at scale (1, 2, 3) gives 1.5.
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        parts.Add(new ShapePart(new SphereColliderShape(this, r), placement.Position + Vector3.Transform(center * s, placement.Rotation), placement.Rotation));
    }

    internal override bool ShapeSettingsChanged() => center != builtCenter || radius != builtRadius;

    internal override void SaveShapeSettings()
    {
        builtCenter = center;
        builtRadius = radius;
    }
}
