/*
 * Builds a fixed set of line objects under one root in its constructor and adds that root to the
 * scene, so showing, hiding and destroying the grid each act on the root alone.
 */
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Editor;

/// <summary>Lines on the play plane z = 0 every metre (the handles snap to quarters of them), shown while editing.</summary>
internal sealed class EditorGrid
{
    private const int MinX = -6, MaxX = 6, MinY = -3, MaxY = 11;
    private static readonly Color LineColor = new(1f, 1f, 1f, 0.22f), AxisColor = new(1f, 1f, 1f, 0.5f);

    private readonly SceneObject root = new("EditorGrid");

    public EditorGrid()
    {
        // Both bounds are included, giving 13 upright and 15 level lines; those through x = 0 and
        // y = 0 are drawn wider and brighter as axes.
        for (int x = MinX; x <= MaxX; x++) Line(new Vector3(x, MinY, 0f), new Vector3(x, MaxY, 0f), x == 0);
        for (int y = MinY; y <= MaxY; y++) Line(new Vector3(MinX, y, 0f), new Vector3(MaxX, y, 0f), y == 0);
        Engine.Current.Scene.AddRoot(root);
    }

    public void Show(bool shown)
    {
        if (root.ActiveSelf != shown) root.SetActive(shown);
    }

    public void Destroy() => SceneObject.Destroy(root);

    private void Line(Vector3 from, Vector3 to, bool axis)
    {
        var obj = new SceneObject("Line");
        var line = obj.AddComponent<LineRenderer>();
        line.width = axis ? 0.025f : 0.012f;
        line.color = axis ? AxisColor : LineColor;
        line.SetPositions([from, to]);
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
    }
}
