/// <summary>
/// The geometry demo (scene "Geometry"): every frame it rebuilds one <see cref="ShapeMesh"/> with a shape
/// of each of the five modes, their names and a line of text, and it swings the markers of a
/// <see cref="LineGenerator"/> so the tube follows them. Shapes go into sub-mesh 0 (unlit, vertex
/// colours), text into sub-mesh 1 (the font's material). Runs before other frame hooks so the tube
/// regenerates around this frame's marker positions.
/// </summary>
[ExecutionOrder(UpdateOrder.Early)]
public class GeometryDemo : Behaviour
{
    /// <summary>Font of the labels, by resource path in templates.</summary>
    public Font? font;
    /// <summary>Pixel size at which glyphs are rasterised.</summary>
    public int fontPixels = 32;
    public string title = "ShapeMesh";
    public string line = "TextMesh: one quad per glyph";
    /// <summary>The tube whose children (the markers) swing up and down.</summary>
    public Transform? tube;
    /// <summary>Swing of the markers in world units.</summary>
    public float markerAmplitude = 0.6f;
    /// <summary>Swing rate in radians per second.</summary>
    public float markerSpeed = 2f;

    private readonly ShapeMesh _shapes = new();
    private TextMesh? _text;
    private Vector3[] _markerRest = [];

    protected override void OnStart()
    {
        _shapes.Initialize();
        var filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.mesh = _shapes.mesh;
        var renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        var shapeMaterial = new Material(Material.UnlitShader, Color.White) { name = "GeometryDemo Shapes" };
        renderer.sharedMaterials = [shapeMaterial, font?.Material ?? shapeMaterial];
        if (font is not null) _text = new TextMesh(_shapes, font, fontPixels);
        else Log.Error("[GeometryDemo.OnStart] no font set: the labels are left out.");

        if (tube is not null)
        {
            _markerRest = new Vector3[tube.ChildCount];
            for (int i = 0; i < _markerRest.Length; i++) _markerRest[i] = tube.GetChild(i).LocalPosition;
        }
    }

    protected override void OnFrame()
    {
        float t = Time.GameTime;
        _shapes.Clear();
        DrawTriangles(-1.7f, 2.6f);
        DrawFan(0f, 2.6f, t);
        DrawStrip(1.7f, 2.6f, t);
        DrawQuads(-0.95f, 0.85f, t);
        DrawQuadStrip(0.95f, 0.85f, t);
        _shapes.AddSubMesh();
        if (_text is not null) DrawLabels();
        _shapes.Draw();
        MoveMarkers(t);
    }

    private void DrawTriangles(float x, float y)
    {
        _shapes.PushMatrix();
        _shapes.Translate(x, y, 0f);
        _shapes.BeginShape(ShapeMode.TRIANGLES);
        _shapes.Color(240, 90, 70, 255);
        _shapes.Vertex(-0.6f, -0.5f, 0f);
        _shapes.Vertex(-0.1f, 0.5f, 0f);
        _shapes.Vertex(0.4f, -0.5f, 0f);
        _shapes.Color(250, 200, 60, 255);
        _shapes.Vertex(0.05f, 0.5f, 0f);
        _shapes.Vertex(0.6f, 0.5f, 0f);
        _shapes.Vertex(0.3f, -0.1f, 0f);
        _shapes.EndShape();
        _shapes.PopMatrix();
    }

    /// <summary>A turning disc: the rim clockwise from the top, vertex 0 shared by every triangle.</summary>
    private void DrawFan(float x, float y, float t)
    {
        const int rim = 24;
        _shapes.PushMatrix();
        _shapes.Translate(x, y, 0f);
        _shapes.RotateEulerZ(-40f * t);
        _shapes.BeginShape(ShapeMode.TRIANGLE_FAN);
        for (int k = 0; k < rim; k++)
        {
            float angle = MathF.PI * 0.5f - k * MathF.Tau / rim;
            _shapes.Color(60 + k * 8, 160, 255 - k * 6, 255);
            _shapes.Vertex(MathF.Cos(angle) * 0.6f, MathF.Sin(angle) * 0.6f, 0f);
        }
        _shapes.EndShape();
        _shapes.PopMatrix();
    }

    /// <summary>A zigzag band, bottom and top vertices in turn, rippling.</summary>
    private void DrawStrip(float x, float y, float t)
    {
        const int count = 12;
        _shapes.PushMatrix();
        _shapes.Translate(x, y, 0f);
        _shapes.BeginShape(ShapeMode.TRIANGLE_STRIP);
        for (int k = 0; k < count; k++)
        {
            float u = k / (count - 1f);
            float wave = MathF.Sin(u * 5f + t * 3f) * 0.15f;
            _shapes.Color(90, 200 - k * 8, 120 + k * 10, 255);
            _shapes.Vertex(-0.6f + 1.2f * u, wave + ((k & 1) == 0 ? -0.3f : 0.3f), 0f);
        }
        _shapes.EndShape();
        _shapes.PopMatrix();
    }

    /// <summary>A pulsing two-by-two checker; each quad's corners bottom-left, top-left, top-right, bottom-right.</summary>
    private void DrawQuads(float x, float y, float t)
    {
        _shapes.PushMatrix();
        _shapes.Translate(x, y, 0f);
        _shapes.Scale(1f + 0.08f * MathF.Sin(t * 2.5f));
        _shapes.BeginShape(ShapeMode.QUADS);
        for (int row = 0; row < 2; row++)
        {
            for (int column = 0; column < 2; column++)
            {
                if (((row + column) & 1) == 0) _shapes.Color(170, 90, 220, 255);
                else _shapes.Color(245, 245, 245, 255);
                float x0 = -0.55f + column * 0.55f, y0 = -0.55f + row * 0.55f;
                _shapes.Vertex(x0, y0, 0f);
                _shapes.Vertex(x0, y0 + 0.5f, 0f);
                _shapes.Vertex(x0 + 0.5f, y0 + 0.5f, 0f);
                _shapes.Vertex(x0 + 0.5f, y0, 0f);
            }
        }
        _shapes.EndShape();
        _shapes.PopMatrix();
    }

    /// <summary>A waving ribbon: pairs of top and bottom vertices from left to right.</summary>
    private void DrawQuadStrip(float x, float y, float t)
    {
        const int pairs = 10;
        _shapes.PushMatrix();
        _shapes.Translate(x, y, 0f);
        _shapes.BeginShape(ShapeMode.QUAD_STRIP);
        for (int k = 0; k < pairs; k++)
        {
            float u = k / (pairs - 1f);
            float wave = MathF.Sin(u * 4f - t * 2f) * 0.2f;
            _shapes.Color(255, 150 + k * 10, 40, 255);
            _shapes.Vertex(-0.7f + 1.4f * u, wave + 0.25f, 0f);
            _shapes.Vertex(-0.7f + 1.4f * u, wave - 0.25f, 0f);
        }
        _shapes.EndShape();
        _shapes.PopMatrix();
    }

    private void DrawLabels()
    {
        var text = _text!;
        _shapes.Color(30, 30, 40, 255);
        text.Text(title, 0.5f, 0f, 4.0f, 5f, 0.7f, 0.5f, 0.5f, FontStyle.Normal, TextMesh.HorizontalAlignment.Center, TextMesh.VerticalAlignment.Middle);
        Label("TRIANGLES", -1.7f, 1.75f);
        Label("FAN", 0f, 1.75f);
        Label("STRIP", 1.7f, 1.75f);
        Label("QUADS", -0.95f, 0f);
        Label("QUAD_STRIP", 0.95f, 0f);
        _shapes.Color(20, 70, 140, 255);
        text.Text(line, 0.28f, 0f, -0.8f, 5f, 0.5f, 0.5f, 0.5f, FontStyle.Normal, TextMesh.HorizontalAlignment.Center, TextMesh.VerticalAlignment.Middle);
    }

    private void Label(string label, float x, float y)
        => _text!.Text(label, 0.22f, x, y, 1.7f, 0.3f, 0.5f, 0.5f, FontStyle.Normal, TextMesh.HorizontalAlignment.Center, TextMesh.VerticalAlignment.Middle);

    private void MoveMarkers(float t)
    {
        if (tube is null) return;
        int count = Math.Min(_markerRest.Length, tube.ChildCount);
        for (int i = 0; i < count; i++)
            tube.GetChild(i).LocalPosition = _markerRest[i] + new Vector3(0f, MathF.Sin(t * markerSpeed + i * 1.3f) * markerAmplitude, 0f);
    }
}
