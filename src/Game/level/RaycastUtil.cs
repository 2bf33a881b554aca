/// <summary>Ray-plane intersection for the level's casts.</summary>
public static class RaycastUtil
{
    /// <summary>
    /// Where the ray from <paramref name="origin"/> along <paramref name="direction"/> meets the plane
    /// through <paramref name="planePosition"/> with normal <paramref name="planeUp"/>. Neither vector
    /// needs unit length; a plane behind the origin gives the point behind it. A ray parallel to the
    /// plane never meets it: then the plane's point nearest to the origin is returned, so callers
    /// never receive non-finite coordinates (a grab target of NaN would poison the physics step).
    /// </summary>
    public static Vector3 Plane(Vector3 origin, Vector3 direction, Vector3 planePosition, Vector3 planeUp)
    {
        float denominator = Vector3.Dot(direction, planeUp);
        float t = (Vector3.Dot(planePosition, planeUp) - Vector3.Dot(origin, planeUp)) / denominator;
        if (float.IsFinite(t)) return origin + direction * t;
        float normalLengthSquared = planeUp.LengthSquared();
        if (!(normalLengthSquared > 0f)) return origin;
        return origin - planeUp * (Vector3.Dot(origin - planePosition, planeUp) / normalLengthSquared);
    }
}
