using Ragdrag.Platform.Content;

/// <summary>
/// A small immediate-mode 2D drawing layer over one <see cref="ShapeMesh"/> and one <see cref="TextMesh"/>:
/// circles, lines, rectangles and text all go into a single mesh drawn with the material of one font,
/// so shapes and glyphs share one texture. Solid shapes take their colour from the vertex colour and
/// their texture coordinate from the centre of the font's solid square glyph ("■").
/// Per frame: <see cref="Clear"/>, drawing calls, <see cref="Draw"/>; nothing is allocated.
/// Coordinates are world x-y, transformed by the mesh's current matrix.
/// </summary>
public class SoftBody2DRenderer : Behaviour
{
    /// <summary>Resource path of the font whose glyph texture and material the renderer draws with.</summary>
    public const string FontPath = "Fonts/mplus-1c-heavy";

    private const char SolidGlyph = '■';
    private const string SolidGlyphText = "■";

    // Mitres longer than this many half widths are cut back to the plain offset, so a sharp turn does not spike.
    private const float MitreLimit = 4f;

    private ShapeMesh? _mesh;
    private TextMesh? _text;
    private Font? _font;
    private readonly int _fontSize = 30;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    // z of every circle vertex; nothing changes it.
    private readonly float _defaultCoordZ = 0f;
    private bool _refreshingGlyph;

    /// <summary>
    /// Creates the mesh and text layouter, shows the mesh through the object's mesh filter and mesh
    /// renderer (added when missing), loads the font at <see cref="FontPath"/> and follows its glyph
    /// texture rebuilds. Running it again replaces all of that; the font is subscribed once.
    /// </summary>
    /// <exception cref="FileNotFoundException">The font file is missing from the content folder.</exception>
    /// <exception cref="InvalidOperationException">The engine has no content folder to load fonts from.</exception>
    public void Initialize() => Initialize(ContentAssets.Load<Font>(FontPath)!);

    /// <summary><see cref="Initialize()"/> with a font given instead of loaded.</summary>
    internal void Initialize(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _mesh = new ShapeMesh();
        _mesh.Initialize();
        _meshFilter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        _meshRenderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        _meshFilter.mesh = _mesh.mesh;
        if (_font is not null) _font.TextureRebuilt -= OnFontTextureRebuild;
        _font = font;
        _text = new TextMesh(_mesh, _font, _fontSize);
        OnFontTextureRebuild(_font);
        _font.TextureRebuilt -= OnFontTextureRebuild;
        _font.TextureRebuilt += OnFontTextureRebuild;
        _mesh.Clear();
    }

    /// <summary>
    /// The glyph texture was rebuilt, so glyph texture coordinates moved: solid shapes take the centre
    /// of the "■" glyph again (requested first when the font does not hold it yet), and the mesh is
    /// drawn with the font's material. A font without the glyph even after the request leaves the
    /// previous coordinate and logs an error. The argument is not used: this renderer's own font is read.
    /// </summary>
    private void OnFontTextureRebuild(Font font)
    {
        _ = font;
        if (_font is null || _mesh is null || _refreshingGlyph) return;
        // A request may rebuild the texture and call back at once; that call finds the glyph itself.
        _refreshingGlyph = true;
        try
        {
            if (!_font.GetCharacterInfo(SolidGlyph, out var glyph, _fontSize, FontStyle.Normal))
            {
                _font.RequestCharactersInTexture(SolidGlyphText, _fontSize, FontStyle.Normal);
                if (!_font.GetCharacterInfo(SolidGlyph, out glyph, _fontSize, FontStyle.Normal))
                {
                    Log.Error($"[SoftBody2DRenderer] font '{_font.Name}' has no \"{SolidGlyphText}\" glyph; solid shapes keep texture coordinate ({_mesh.defaultUvX}, {_mesh.defaultUvY}).");
                    return;
                }
            }
            _mesh.defaultUvX = (glyph.uvTopLeft.X + glyph.uvBottomRight.X) * 0.5f;
            _mesh.defaultUvY = (glyph.uvTopLeft.Y + glyph.uvBottomRight.Y) * 0.5f;
            if (_meshRenderer is not null) _meshRenderer.sharedMaterial = _font.Material;
        }
        finally
        {
            _refreshingGlyph = false;
        }
    }

    // The font outlives this renderer; drop the subscription so the font does not keep it alive.
    protected override void OnDestroy()
    {
        if (_font is not null) _font.TextureRebuilt -= OnFontTextureRebuild;
    }

    /// <summary>Starts a frame's drawing (see <see cref="ShapeMesh.Clear"/>).</summary>
    public void Clear() => Builder.Clear();

    /// <summary>Uploads the frame's drawing to the mesh.</summary>
    public void Draw() => Builder.Draw();

    public void PushMatrix() => Builder.PushMatrix();

    public void PopMatrix() => Builder.PopMatrix();

    public void Translate(float x, float y) => Builder.Translate(x, y, 0f);

    /// <summary>Turns what follows by <paramref name="angle"/> degrees about z.</summary>
    public void Rotate(float angle) => Builder.RotateEulerZ(angle);

    public void TranslateZ(float z) => Builder.TranslateZ(z);

    /// <summary>
    /// A filled disc: a fan from the centre over 8 × <paramref name="divisionPer45Degree"/> rim vertices,
    /// starting at the top and running clockwise, closed at the top again. Draws nothing for a division of 0 or less.
    /// </summary>
    public bool Circle(float x, float y, float radius, int divisionPer45Degree)
    {
        var mesh = Builder;
        int n = 8 * divisionPer45Degree;
        mesh.BeginShape(ShapeMode.TRIANGLE_FAN);
        mesh.Vertex(x, y, _defaultCoordZ);
        for (int i = 0; i < n; i++)
        {
            float a = (6.2831855f / n) * i;
            mesh.Vertex(x + radius * MathF.Sin(a), y + radius * MathF.Cos(a), _defaultCoordZ);
        }
        mesh.Vertex(x, y + radius, _defaultCoordZ);
        return mesh.EndShape();
    }

    /// <summary>A quad of width <paramref name="lineWidth"/> centred on the segment; nothing for a segment of length 0, which has no width direction.</summary>
    public void Line(float x0, float y0, float x1, float y1, float lineWidth)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        if (length == 0f) return;
        float k = lineWidth * 0.5f / length;
        float ox = dy * k, oy = dx * k;
        var mesh = Builder;
        mesh.BeginShape(ShapeMode.QUADS);
        mesh.Vertex(x0 + ox, y0 - oy, 0f);
        mesh.Vertex(x0 - ox, y0 + oy, 0f);
        mesh.Vertex(x1 - ox, y1 + oy, 0f);
        mesh.Vertex(x1 + ox, y1 - oy, 0f);
        mesh.EndShape();
    }

    /// <summary>A rectangle of <paramref name="w"/> × <paramref name="h"/> centred on (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Rect(float x, float y, float w, float h)
    {
        var mesh = Builder;
        mesh.BeginShape(ShapeMode.QUADS);
        mesh.Vertex(x - w / 2f, y - h / 2f, 0f);
        mesh.Vertex(x - w / 2f, y + h / 2f, 0f);
        mesh.Vertex(x + w / 2f, y + h / 2f, 0f);
        mesh.Vertex(x + w / 2f, y - h / 2f, 0f);
        mesh.EndShape();
    }

    /// <summary>A gray fill from the lowest eight bits of <paramref name="rgb"/> (255 is white); the value is not unpacked into red, green and blue.</summary>
    public void Color(int rgb) => Builder.Color(rgb);

    /// <summary>An opaque fill from components 0 to 255.</summary>
    public void Color(int r, int g, int b) => Builder.Color(r, g, b, 255);

    public void Color(Color color) => Builder.Color(color);

    /// <summary>Text laid out in a box; see <see cref="TextMesh.Text"/>.</summary>
    public void Text(string text, float fontSize, float x, float y, float width, float height, float pivotX, float pivotY,
        FontStyle fontStyle, TextMesh.HorizontalAlignment horizontalAlignment, TextMesh.VerticalAlignment verticalAlignment,
        TextMesh.HorizontalOverflow horizontalOverflow, TextMesh.VerticalOverflow verticalOverflow)
        => (_text ?? throw NotInitialized()).Text(text, fontSize, x, y, width, height, pivotX, pivotY, fontStyle,
            horizontalAlignment, verticalAlignment, horizontalOverflow, verticalOverflow);

    /// <summary>
    /// An open polyline of width <paramref name="lineWidth"/> as one triangle strip, two vertices per
    /// point (right side first, so the strip faces the camera like the other shapes). The ends are cut
    /// square to their segment; each inner joint is mitred (the offset edges of its two segments meet),
    /// falling back to the next segment's plain offset when they are parallel or the mitre would reach
    /// more than four half widths. Repeated points are skipped; fewer than two distinct points draw nothing.
    /// </summary>
    public void Lines(ReadOnlySpan<Vector3> points, float lineWidth)
    {
        float half = lineWidth * 0.5f;
        int first = 0;
        int next = NextDistinct(points, first);
        if (next < 0) return;
        var mesh = Builder;
        mesh.BeginShape(ShapeMode.TRIANGLE_STRIP);
        var direction = points[next] - points[first];
        var normal = LeftNormal(direction);
        StripPair(mesh, points[first] + normal * half, points[first] - normal * half);
        int current = next;
        while (true)
        {
            int after = NextDistinct(points, current);
            if (after < 0) break;
            var nextDirection = points[after] - points[current];
            var nextNormal = LeftNormal(nextDirection);
            var left = Mitre(points[current], direction, normal, nextDirection, nextNormal, half);
            var right = Mitre(points[current], direction, -normal, nextDirection, -nextNormal, half);
            StripPair(mesh, left, right);
            direction = nextDirection;
            normal = nextNormal;
            current = after;
        }
        StripPair(mesh, points[current] + normal * half, points[current] - normal * half);
        mesh.EndShape();
    }

    /// <summary>
    /// Intersects the line through <paramref name="lineAFrom"/> along the vector <paramref name="lineATo"/>
    /// with the line through <paramref name="lineBFrom"/> along <paramref name="lineBTo"/>, in x and y;
    /// false with (0, 0, 0) when they are parallel. The point is lineAFrom + lineATo × t, z included.
    /// </summary>
    public static bool CalculateIntersection(Vector3 lineAFrom, Vector3 lineATo, Vector3 lineBFrom, Vector3 lineBTo, out Vector3 point)
    {
        float den = lineATo.X * lineBTo.Y - lineATo.Y * lineBTo.X;
        if (den == 0f)
        {
            point = Vector3.Zero;
            return false;
        }
        var d = lineBFrom - lineAFrom;
        float t = (d.X * lineBTo.Y - d.Y * lineBTo.X) / den;
        point = lineAFrom + lineATo * t;
        return true;
    }

    private static Vector3 Mitre(Vector3 joint, Vector3 direction, Vector3 normal, Vector3 nextDirection, Vector3 nextNormal, float half)
    {
        var plain = joint + nextNormal * half;
        if (!CalculateIntersection(joint + normal * half, direction, plain, nextDirection, out var mitre)) return plain;
        var offset = mitre - joint;
        return offset.X * offset.X + offset.Y * offset.Y > MitreLimit * MitreLimit * half * half ? plain : mitre;
    }

    private static void StripPair(ShapeMesh mesh, Vector3 left, Vector3 right)
    {
        mesh.Vertex(right.X, right.Y, right.Z);
        mesh.Vertex(left.X, left.Y, left.Z);
    }

    /// <summary>Unit left-hand perpendicular in x-y.</summary>
    private static Vector3 LeftNormal(Vector3 direction)
    {
        float length = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y);
        return new Vector3(-direction.Y / length, direction.X / length, 0f);
    }

    /// <summary>The index of the first point after <paramref name="from"/> at another place in x-y, or −1.</summary>
    private static int NextDistinct(ReadOnlySpan<Vector3> points, int from)
    {
        for (int i = from + 1; i < points.Length; i++)
            if (points[i].X != points[from].X || points[i].Y != points[from].Y) return i;
        return -1;
    }

    private ShapeMesh Builder => _mesh ?? throw NotInitialized();

    private InvalidOperationException NotInitialized()
        => new($"SoftBody2DRenderer on '{SceneObject.Path}' draws after Initialize: call it once first (the driver does at StartLevel).");
}
