/// <summary>A spring between two points of one soft body.</summary>
public class SoftBody2DSpring
{
    public SoftBody2DPoint pointA;
    public SoftBody2DPoint pointB;

    /// <summary>Rest length: the distance between the points when the spring was made.</summary>
    public float l;

    public SoftBody2DSpring(SoftBody2DPoint pointA, SoftBody2DPoint pointB, float l)
    {
        this.pointA = pointA;
        this.pointB = pointB;
        this.l = l;
    }
}
