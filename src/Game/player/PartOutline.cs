/// <summary>
/// How far a screen point lies from a part's outline as the camera shows it, in pixels: a capsule
/// or sphere is its projected core (a segment or a point) widened by its projected radius, a box
/// the outline of its eight projected corners. 0 or less means the point is on the part.
/// Allocates nothing.
/// </summary>
public static class PartOutline
{
    /// <summary>Pixels from <paramref name="pointer"/> to the outline of <paramref name="collider"/> on <paramref name="camera"/>'s screen; +∞ when the part is behind the camera.</summary>
    public static float Distance(Collider collider, Camera camera, Vector2 pointer)
    {
        var world = collider.Transform.LocalToWorldMatrix;
        var scale = collider.Transform.LossyScale;
        switch (collider)
        {
            case CapsuleCollider capsule:
            {
                var axis = capsule.direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                float across = capsule.direction switch { 0 => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)), 2 => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) };
                float along = MathF.Abs(Vector3.Dot(scale, axis));
                float radius = capsule.radius * across;
                float half = MathF.Max(0f, capsule.height * along * 0.5f - radius) / MathF.Max(along, 1e-6f);
                var a = Vector3.Transform(capsule.center - axis * half, world);
                var b = Vector3.Transform(capsule.center + axis * half, world);
                return Rounded(camera, a, b, radius, pointer);
            }
            case SphereCollider sphere:
            {
                var c = Vector3.Transform(sphere.center, world);
                float radius = sphere.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                return Rounded(camera, c, c, radius, pointer);
            }
            case BoxCollider box:
                return Box(camera, box, world, pointer);
            default:
            {
                var c = collider.Bounds.Center;
                return Rounded(camera, c, c, 0f, pointer);
            }
        }
    }

    /// <summary>A segment from <paramref name="a"/> to <paramref name="b"/> widened by <paramref name="radius"/> m, as seen on screen.</summary>
    private static float Rounded(Camera camera, Vector3 a, Vector3 b, float radius, Vector2 pointer)
    {
        var sa = camera.WorldToScreenPoint(a);
        var sb = camera.WorldToScreenPoint(b);
        if (sa.Z <= 0f || sb.Z <= 0f) return float.PositiveInfinity;
        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
        var mid = (a + b) * 0.5f;
        var sm = camera.WorldToScreenPoint(mid);
        var edge = camera.WorldToScreenPoint(mid + right * radius);
        float screenRadius = new Vector2(edge.X - sm.X, edge.Y - sm.Y).Length();
        return ToSegment(pointer, new Vector2(sa.X, sa.Y), new Vector2(sb.X, sb.Y)) - screenRadius;
    }

    private static float Box(Camera camera, BoxCollider box, Matrix4x4 world, Vector2 pointer)
    {
        Span<Vector2> corners = stackalloc Vector2[8];
        var half = box.size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = box.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var s = camera.WorldToScreenPoint(Vector3.Transform(local, world));
            if (s.Z <= 0f) return float.PositiveInfinity;
            corners[i] = new Vector2(s.X, s.Y);
        }
        if (InsideHull(corners, pointer)) return 0f;
        // Outside the hull of the corners, its nearest edge is one of the segments between two corners, and none of them is nearer.
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < 8; i++)
            for (int j = i + 1; j < 8; j++)
                nearest = MathF.Min(nearest, ToSegment(pointer, corners[i], corners[j]));
        return nearest;
    }

    /// <summary>True when <paramref name="p"/> lies inside one of the triangles the corners span (so inside their hull).</summary>
    private static bool InsideHull(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        for (int i = 0; i < corners.Length; i++)
            for (int j = i + 1; j < corners.Length; j++)
                for (int k = j + 1; k < corners.Length; k++)
                    if (InTriangle(p, corners[i], corners[j], corners[k])) return true;
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    private static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
