/// <summary>
/// An authored change to a soft body's lines: with <see cref="remove"/> the outline edge from
/// <see cref="indexA"/> to <see cref="indexB"/> (in that order) is left out, otherwise an extra line joins them.
/// </summary>
[Serializable]
public class RawLine
{
    public int indexA;
    public int indexB;
    public bool remove;

    public RawLine() { }

    public RawLine(int indexA, int indexB, bool remove)
    {
        this.indexA = indexA;
        this.indexB = indexB;
        this.remove = remove;
    }
}
