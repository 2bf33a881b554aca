/// <summary>
/// Host of the soft-body playground (content/Scenes/SoftBody.json): starts the driver once, then every
/// frame clears, steps and draws it. Holding the pointer drags the nearest moving point of a body
/// toward the pointer on the plane z = 0. Keys: D the whole debug view, P points, L lines, S springs,
/// T shape targets, Tab selects the next moving body.
/// </summary>
public class SoftBody2DPlayground : Behaviour
{
    public SoftBody2D? softBody;

    /// <summary>The camera that the pointer looks through; the main camera when empty.</summary>
    public Camera? viewCamera;

    /// <summary>Steps of <see cref="SoftBody2DPhysics.deltaTime"/> per frame (3 at 60 frames per second is about real time).</summary>
    public int stepsPerFrame = 1;

    /// <summary>How far from the pointer (in metres) a point can be grabbed.</summary>
    public float grabRadius = 0.75f;

    /// <summary>A dragged point moves toward the pointer at this fraction of the distance per second.</summary>
    public float followRate = 60f;

    private SoftBody2DPoint? _dragged;
    private Vector3 _dragTarget;

    /// <summary>The point being dragged, or null.</summary>
    public SoftBody2DPoint? Dragged => _dragged;

    protected override void OnStart() => Driver.StartLevel();

    protected override void OnFrame()
    {
        var driver = Driver;
        var input = Engine.Current.Input;
        ToggleLayers(driver, input);
        UpdateDrag(driver, input);
        for (int i = 0; i < stepsPerFrame; i++)
        {
            driver.Clear();
            PullDragged();
            driver.ManualUpdate();
        }
        driver.Draw();
    }

    private static void ToggleLayers(SoftBody2D driver, InputState input)
    {
        if (input.GetKeyDown(Key.D)) driver.draw = !driver.draw;
        if (input.GetKeyDown(Key.P)) driver.drawPoint = !driver.drawPoint;
        if (input.GetKeyDown(Key.L)) driver.drawLine = !driver.drawLine;
        if (input.GetKeyDown(Key.S)) driver.drawSpring = !driver.drawSpring;
        if (input.GetKeyDown(Key.T)) driver.drawShape = !driver.drawShape;
        if (input.GetKeyDown(Key.Tab)) SelectNext(driver.physics!.shapes!);
    }

    private static void SelectNext(SoftBody2DShape[] shapes)
    {
        int current = Array.FindIndex(shapes, s => s.selected);
        for (int step = 1; step <= shapes.Length; step++)
        {
            var next = shapes[(current + step + shapes.Length) % shapes.Length];
            if (!next.physics || !next.SceneObject.ActiveInHierarchy) continue;
            foreach (var s in shapes) s.selected = false;
            next.selected = true;
            return;
        }
    }

    private void UpdateDrag(SoftBody2D driver, InputState input)
    {
        if (!input.IsPointerHeld)
        {
            _dragged = null;
            return;
        }
        if (!TryPointerOnPlane(input.PointerPosition, out var world)) return;
        _dragTarget = world;
        if (input.WasPointerPressed) _dragged = Nearest(driver.physics!.shapes!, world);
    }

    private SoftBody2DPoint? Nearest(SoftBody2DShape[] shapes, Vector3 world)
    {
        SoftBody2DPoint? best = null;
        float bestDistance = grabRadius;
        foreach (var shape in shapes)
        {
            if (!shape.SceneObject.ActiveInHierarchy) continue;
            foreach (var p in shape.points)
            {
                if (!p.physics) continue;
                float distance = MathF.Sqrt((p.x - world.X) * (p.x - world.X) + (p.y - world.Y) * (p.y - world.Y));
                if (distance > bestDistance) continue;
                bestDistance = distance;
                best = p;
            }
        }
        return best;
    }

    private void PullDragged()
    {
        if (_dragged is not { } p) return;
        p.vx = (_dragTarget.X - p.x) * followRate;
        p.vy = (_dragTarget.Y - p.y) * followRate;
    }

    private bool TryPointerOnPlane(Vector2 pointer, out Vector3 world)
    {
        world = default;
        var camera = viewCamera ?? Camera.Main;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(pointer);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return false;
        world = ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
        return true;
    }

    private SoftBody2D Driver => softBody ?? throw new InvalidOperationException($"SoftBody2DPlayground on '{SceneObject.Path}' has no soft body to run; set its softBody field.");
}
