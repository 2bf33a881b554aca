/*
 * Builds one solver shape from a centre, radius, height and axis: a capsule, or a sphere when no
 * straight part is left between the caps. CreateShapes works from the live settings and the
 * placement's scale. SaveShapeSettings keeps a copy of them, which ShapeSettingsChanged compares
 * with the live values.
 */
using System.Numerics;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: total length <see cref="height"/> (both caps included)
/// along the local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z), cap radius <see cref="radius"/>.
/// A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres), Serialized("center")] private Vector3 storedCenter;
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres), Serialized("radius")] private float storedRadius = 0.5f;
    [ValueRange(-ValueRangeAttribute.Metres, ValueRangeAttribute.Metres), Serialized("height")] private float storedHeight = 2f;
    [Serialized("direction")] private int storedDirection = 1;

    public Vector3 center { get => storedCenter; set => SetSetting(ref storedCenter, value); }

    public float radius { get => storedRadius; set => SetSetting(ref storedRadius, value); }

    public float height { get => storedHeight; set => SetSetting(ref storedHeight, value); }

    public int direction { get => storedDirection; set => SetSetting(ref storedDirection, value); }

    private Vector3 builtCenter;
    private float builtRadius, builtHeight;
    private int builtDirection;

    internal override void CreateShapes(in ColliderPlacement placement, List<ShapePart> parts, bool asHull)
    {
        var s = placement.Scale;
        // An out-of-range axis takes the nearest valid one: -1 acts as x, 5 as z.
        int axis = Math.Clamp(direction, 0, 2);
        float axisScale = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        // The caps must stay round, so the larger scale across the axis wins: along y, scale (1,
        // 2, 3) multiplies the radius by 3 and the height by 2.
        float radialScale = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(MathF.Abs(radius) * radialScale, 1e-4f);
        // The straight part without its caps: height 2 and radius 0.5 leave 1. At scale (3, 1, 1)
        // along y the radius becomes 1.5 and this -1, so a sphere is built.
        float length = MathF.Abs(height) * axisScale - 2f * r;
        var position = placement.Position + Vector3.Transform(center * s, placement.Rotation);
        if (length <= 1e-4f)
        {
            parts.Add(new ShapePart(new SphereColliderShape(this, r), position, placement.Rotation));
            return;
        }
        // The solver's capsule runs along its local y.
        var turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The turn applies first, taking local y onto the chosen axis, then the collider's
        // rotation. The position needs no turn, as the centre is in the collider's own axes.
        parts.Add(new ShapePart(new CapsuleColliderShape(this, r, length), position, placement.Rotation * turn));
    }

    /// <summary>
    /// Compares raw settings, so going from direction 2 to 5 counts as a change though the shape
    /// stays the same.
    /// </summary>
    internal override bool ShapeSettingsChanged()
        => center != builtCenter || radius != builtRadius || height != builtHeight || direction != builtDirection;

    internal override void SaveShapeSettings()
    {
        builtCenter = center;
        builtRadius = radius;
        builtHeight = height;
        builtDirection = direction;
    }
}
