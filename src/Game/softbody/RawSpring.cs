/// <summary>An authored extra spring between two raw points (indices into the shape's raw points).</summary>
[Serializable]
public class RawSpring
{
    public int indexA;
    public int indexB;

    public RawSpring() { }

    public RawSpring(int indexA, int indexB)
    {
        this.indexA = indexA;
        this.indexB = indexB;
    }
}
