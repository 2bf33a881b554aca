/// <summary>A line between two points of one soft body; the outline's lines have outward normals for a clockwise outline.</summary>
public class SoftBody2DLine
{
    public SoftBody2DPoint pointA;
    public SoftBody2DPoint pointB;

    /// <summary>Unit normal: the left-hand perpendicular of A→B.</summary>
    public float normalX, normalY;

    /// <summary>Scratch of the nearest-line search for the point being tested.</summary>
    public float tmpClosestX, tmpClosestY, tmpClosestL, tmpClosestT;

    public SoftBody2DLine(SoftBody2DPoint pointA, SoftBody2DPoint pointB)
    {
        this.pointA = pointA;
        this.pointB = pointB;
    }
}
