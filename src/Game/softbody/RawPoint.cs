/// <summary>One authored point of a soft body's rest shape, in the shape's local coordinates.</summary>
[Serializable]
public class RawPoint
{
    public float x;
    public float y;

    /// <summary>The point takes part in shape matching (only when the shape's own switch is on too).</summary>
    public bool shapeSpring;

    public RawPoint() { }

    public RawPoint(float x, float y, bool shapeSpring)
    {
        this.x = x;
        this.y = y;
        this.shapeSpring = shapeSpring;
    }
}
