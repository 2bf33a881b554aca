/// <summary>
/// The root of a soft-body scene: finds the renderer, the physics component and the shapes on its
/// object and active descendants, initialises them, steps the physics, moves a camera target to the
/// first body's centre and draws a debug view of the bodies. Nothing in the game calls it: a host
/// calls <see cref="StartLevel"/> once, then per frame <see cref="Clear"/>, <see cref="ManualUpdate"/>
/// and <see cref="Draw"/>, in this order (the step needs what the clear prepares, the view shows
/// what the step leaves).
/// </summary>
/// <remarks>
/// This engine always plays: it has no editor that runs frames outside play, so the rebuild of the
/// bodies from their raw data in edit mode has no place here; the author command runs the
/// authoring steps of <see cref="SoftBody2DAuthoring"/> instead.
/// </remarks>
public class SoftBody2D : Behaviour
{
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private const float SpringWidth = 0.025f;
    private const float LineWidth = 0.05f;
    private const float PointRadius = 0.1f;
    private const float TargetRadius = 0.05f;
    private const float LabelSize = 0.25f;
    private const float LabelBox = 0.5f;
    // Points, labels and targets lie this much nearer to a camera looking along +z than lines and springs.
    private const float OverlayZ = -0.01f;

    /// <summary>Receives the first body's centre after every <see cref="ManualUpdate"/>; may be empty.</summary>
    public Transform? cameraTarget;

    /// <summary>Found by <see cref="StartLevel"/>; emptied by the enable hook.</summary>
    [NonSerialized] public SoftBody2DRenderer? renderer;
    [NonSerialized] public SoftBody2DPhysics? physics;

    /// <summary>Master switch of the debug view, and its four layers.</summary>
    public bool draw, drawPoint, drawLine, drawSpring, drawShape;

    // Point labels, made once per index so that drawing allocates nothing.
    private readonly List<string> _labels = new();

    /// <summary>Drops the found components, so the next <see cref="StartLevel"/> finds them again.</summary>
    protected override void OnEnable()
    {
        renderer = null;
        physics = null;
    }

    /// <summary>
    /// Finds and initialises the renderer (once) and the physics component with its shapes (once):
    /// the shapes are every <see cref="SoftBody2DShape"/> on this object and its active descendants, depth-first.
    /// </summary>
    /// <exception cref="InvalidOperationException">No renderer or physics component is found, or a shape's raw data is invalid.</exception>
    public void StartLevel() => Initialize();

    /// <summary>Prepares every shape for the next step.</summary>
    public void Clear() => Physics.Clear();

    /// <summary>Clears the debug mesh, runs one physics step and moves the camera target to the first body's centre.</summary>
    public void ManualUpdate()
    {
        Renderer.Clear();
        var p = Physics;
        p.ManualUpdate();
        // Without a camera target or a body there is nothing to follow.
        if (cameraTarget is not null && p.shapes is { Length: > 0 } shapes) cameraTarget.SetPos(shapes[0].cx, shapes[0].cy, 0f);
    }

    /// <summary>
    /// The debug view, into the renderer's one mesh: springs, lines, then (nearer to the camera)
    /// points with their index labels on a selected body and shape targets; then the bodies' bound
    /// meshes. Red marks a point found inside another body in the last step; a selected body is yellow.
    /// </summary>
    public void Draw()
    {
        var shapes = Physics.shapes ?? [];
        if (draw) DrawDebugView(Renderer, shapes);
        // The bound meshes follow their bodies and the debug mesh is uploaded also while the view is
        // off: returning early would freeze both on screen with the last frame's shapes.
        foreach (var shape in shapes) shape.Draw();
        Renderer.Draw();
    }

    private void DrawDebugView(SoftBody2DRenderer r, SoftBody2DShape[] shapes)
    {
        r.Color(255);
        if (drawSpring)
        {
            r.Color(255);
            foreach (var shape in shapes)
            {
                if (!shape.SceneObject.ActiveInHierarchy) continue;
                foreach (var s in shape.springs)
                {
                    r.Color(Yellow);
                    r.Line(s.pointA.x, s.pointA.y, s.pointB.x, s.pointB.y, SpringWidth);
                }
            }
        }
        if (drawLine)
        {
            r.Color(255);
            foreach (var shape in shapes)
            {
                if (!shape.SceneObject.ActiveInHierarchy) continue;
                foreach (var l in shape.lines)
                {
                    r.Color(shape.selected ? Yellow : Color.White);
                    r.Line(l.pointA.x, l.pointA.y, l.pointB.x, l.pointB.y, LineWidth);
                }
            }
        }
        r.TranslateZ(OverlayZ);
        if (drawPoint)
        {
            foreach (var shape in shapes)
            {
                if (!shape.SceneObject.ActiveInHierarchy) continue;
                for (int i = 0; i < shape.points.Count; i++)
                {
                    var p = shape.points[i];
                    r.Color(p.hitCount > 0 ? Color.Red : shape.selected ? Yellow : Color.White);
                    r.Circle(p.x, p.y, PointRadius, 1);
                    r.Color(Color.Black);
                    if (shape.selected)
                        r.Text(Label(i), LabelSize, p.x, p.y, LabelBox, LabelBox, 0.5f, 0.5f, FontStyle.Normal,
                            TextMesh.HorizontalAlignment.Center, TextMesh.VerticalAlignment.Middle,
                            TextMesh.HorizontalOverflow.Wrap, TextMesh.VerticalOverflow.Overflow);
                }
            }
        }
        if (drawShape)
        {
            r.Color(Yellow);
            foreach (var shape in shapes)
            {
                if (!shape.SceneObject.ActiveInHierarchy) continue;
                foreach (var p in shape.points)
                {
                    if (!p.shapeSpring) continue;
                    r.Color(shape.selected ? Color.Black : Yellow);
                    r.Circle(p.shapeX, p.shapeY, TargetRadius, 1);
                }
            }
        }
    }

    private void Initialize()
    {
        if (renderer is null)
        {
            renderer = this.Get<SoftBody2DRenderer>() ?? throw Missing(nameof(SoftBody2DRenderer));
            renderer.Initialize();
        }
        if (physics is not null) return;
        var found = this.Get<SoftBody2DPhysics>() ?? throw Missing(nameof(SoftBody2DPhysics));
        found.renderer = renderer;
        found.shapes = this.Gets<SoftBody2DShape>();
        foreach (var shape in found.shapes) shape.Initialize();
        physics = found;
    }

    private string Label(int index)
    {
        while (_labels.Count <= index) _labels.Add(string.Format("{0}", _labels.Count));
        return _labels[index];
    }

    private SoftBody2DRenderer Renderer => renderer ?? throw NotStarted();

    private SoftBody2DPhysics Physics => physics ?? throw NotStarted();

    private InvalidOperationException Missing(string type)
        => new($"SoftBody2D on '{SceneObject.Path}' needs a {type} on its object or an active descendant.");

    private InvalidOperationException NotStarted()
        => new($"SoftBody2D on '{SceneObject.Path}' is not started: call StartLevel once before Clear, ManualUpdate and Draw.");
}
