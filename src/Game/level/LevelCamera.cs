using Ragdrag.Platform.CameraFollow;

/// <summary>
/// The level's camera rig, on the child "LevelCamera" of every level: at each level start it picks up
/// the main camera and the rig's virtual camera and target group, and it turns the pointer into a ray
/// and into points on axis-aligned planes. The grab hand uses <see cref="GetRay"/> and <see cref="RaycastXY"/>(0).
/// </summary>
public class LevelCamera : Behaviour
{
    public Camera? mainCamera;
    public VirtualCamera? virtualCamera;

    /// <summary>The group the virtual camera frames; the player adds ragdoll bones to it.</summary>
    public TargetGroup? cameraTarget;

    /// <summary>Once per level, before the player's start.</summary>
    public void StartLevel()
    {
        mainCamera = Data.game!.mainCamera;
        virtualCamera = this.Get<VirtualCamera>(includeInactive: false);
        cameraTarget = this.Get<TargetGroup>(includeInactive: false);
    }

    /// <summary>The main camera's ray through the live pointer position.</summary>
    public Ray GetRay() => mainCamera!.ScreenPointToRay(Engine.Current.Input.PointerPosition);

    /// <summary>The point under the live pointer on the vertical plane at depth <paramref name="z"/>.</summary>
    public Vector3 RaycastXY(float z) => Cast(Engine.Current.Input.PointerPosition, new Vector3(0f, 0f, z), Vector3.UnitZ);

    /// <summary>The pointer's movement over the last frame, measured on the vertical plane at depth <paramref name="z"/>.</summary>
    public Vector3 RaycastDiffXY(float z) => Diff(new Vector3(0f, 0f, z), Vector3.UnitZ);

    /// <summary>The point under the live pointer on the horizontal plane at height <paramref name="y"/>.</summary>
    public Vector3 RaycastXZ(float y) => Cast(Engine.Current.Input.PointerPosition, new Vector3(0f, y, 0f), Vector3.UnitY);

    /// <summary>The pointer's movement over the last frame, measured on the horizontal plane at height <paramref name="y"/>.</summary>
    public Vector3 RaycastDiffXZ(float y) => Diff(new Vector3(0f, y, 0f), Vector3.UnitY);

    private Vector3 Diff(Vector3 planePosition, Vector3 planeUp)
    {
        var input = Data.input;
        var from = Cast(Flat(input.prevPointerDownPosition), planePosition, planeUp);
        var to = Cast(Flat(input.pointerDownPosition), planePosition, planeUp);
        return to - from;
    }

    private Vector3 Cast(Vector2 screenPoint, Vector3 planePosition, Vector3 planeUp)
    {
        var ray = mainCamera!.ScreenPointToRay(screenPoint);
        return RaycastPlane(ray.Origin, ray.Direction, planePosition, planeUp);
    }

    private static Vector3 RaycastPlane(Vector3 origin, Vector3 direction, Vector3 planePosition, Vector3 planeUp)
        => RaycastUtil.Plane(origin, direction, planePosition, planeUp);

    private static Vector2 Flat(Vector3 screenPoint) => new(screenPoint.X, screenPoint.Y);
}
