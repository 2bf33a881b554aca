/// <summary>
/// Marks a rectangle of the level with two child markers (bottom-left, top-right; placed by the
/// validate hook from <see cref="width"/> and <see cref="height"/>) and, with <see cref="collider"/>
/// on, builds invisible walls along the left, top and right edges of the screen where they meet the
/// play plane z = 0, so that bodies on the plane stay in view. The walls are built once, in this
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
        Set(new Vector3(0f, 0.5f * h, 0f), new Vector3(-0.5f, 0f, 0f), 0);
        Set(new Vector3(0.5f * w, h, 0f), new Vector3(0f, 0.5f, 0f), 1);
        Set(new Vector3(w, 0.5f * h, 0f), new Vector3(0.5f, 0f, 0f), 2);
    }

    private void Set(Vector3 screenPos, Vector3 offset, int index)
    {
        var wall = new SceneObject(WallName) { Layer = Layers.NameToLayer(WallName) };
        wall.Transform.SetParent(Transform, worldPositionStays: true);
        var ray = Data.level!.camera!.mainCamera!.ScreenPointToRay(screenPos);
        var hit = RaycastUtil.Plane(ray.Origin, ray.Direction, Vector3.Zero, Vector3.UnitZ);
        wall.Transform.Position = hit + offset;
        wall.AddComponent<BoxCollider>();
        wall.Transform.LocalScale = WallScale;
        wall.Transform.SetLRotZ(index * 90f);
    }
}
