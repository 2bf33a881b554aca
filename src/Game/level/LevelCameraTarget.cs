/// <summary>
/// Marks a rectangle of the level with two child markers (bottom-left, top-right; placed by the
/// validate hook from <see cref="width"/> and <see cref="height"/>) and, with <see cref="collider"/>
/// on, builds invisible walls along the left, top and right edges of the screen where they meet the
/// play plane z = 0, so that bodies on the plane stay in view. A camera that looks down sees a plane
/// wider at the bottom than at the top, so the side walls lean with the edges: each wall's inner
/// face runs along its whole edge line, never outside the frame. The walls are built once, in this
/// component's first frame, from the camera placement at that moment; they are named and layered
/// "Wall", so they never break a ragdoll's joints.
/// </summary>
public class LevelCameraTarget : Behaviour
{
    public float width;
    public float height;
    /// <summary>Build the screen walls.</summary>
    public bool collider;
    /// <summary>Kept for templates; nothing reads it.</summary>
    public SceneObject? left;
    /// <summary>Kept for templates; nothing reads it.</summary>
    public SceneObject? right;
    private ManualCoroutine? coStart;

    /// <summary>Name and layer name of every wall.</summary>
    public const string WallName = "Wall";

    /// <summary>Wall thickness across the edge is 1; its other two sides reach far past any level.</summary>
    private static readonly Vector3 WallScale = new(1f, 100f, 100f);

    protected override void OnStart() => coStart = new ManualCoroutine(CoStart());

    protected override void OnFrame() => coStart?.MoveNext();

    protected override void OnValidate()
    {
        if (Transform.ChildCount < 2) return;
        Transform.GetChild(0).LocalPosition = new Vector3(-0.5f * width, 0f, 0f);
        Transform.GetChild(1).LocalPosition = new Vector3(0.5f * width, height, 0f);
    }

    private Routine CoStart()
    {
        // The first advance is the start hook; the level and its camera are in place by the next one.
        yield return null;
        if (!collider) yield break;
        float w = Screen.Width, h = Screen.Height;
        Set(PlanePoint(0f, 0f), PlanePoint(0f, h), 0);
        Set(PlanePoint(0f, h), PlanePoint(w, h), 1);
        Set(PlanePoint(w, h), PlanePoint(w, 0f), 2);
    }

    /// <summary>Where the camera ray through a screen point meets the play plane z = 0.</summary>
    private static Vector3 PlanePoint(float x, float y)
    {
        var ray = Data.level!.camera!.mainCamera!.ScreenPointToRay(new Vector3(x, y, 0f));
        return RaycastUtil.Plane(ray.Origin, ray.Direction, Vector3.Zero, Vector3.UnitZ);
    }

    /// <summary>Builds one wall whose inner face runs along the edge line from <paramref name="from"/> to <paramref name="to"/> (clockwise round the screen, so the outside lies to the left of the line).</summary>
    private void Set(Vector3 from, Vector3 to, int index)
    {
        var wall = new SceneObject(WallName) { Layer = Layers.NameToLayer(WallName) };
        wall.Transform.SetParent(Transform, worldPositionStays: true);
        var along = Vector3.Normalize(to - from);
        var outward = new Vector3(-along.Y, along.X, 0f);
        wall.Transform.Position = 0.5f * (from + to) + 0.5f * outward;
        wall.AddComponent<BoxCollider>();
        wall.Transform.LocalScale = WallScale;
        // The box's thickness runs along its own x axis: left, top and right turn it by 0, 90 and 180
        // degrees, then by the edge's lean (the box is the same turned half round).
        float lean = MathF.Atan2(outward.Y, outward.X) * (180f / MathF.PI) - index * 90f;
        wall.Transform.SetLRotZ(index * 90f + (lean - 180f * MathF.Round(lean / 180f)));
    }
}
