/// <summary>
/// Soft dark discs on the ground under a level's moving bodies, so depth reads at a glance: each
/// frame a ray goes straight down from every body to the first still surface below it, and the disc
/// lies there, sized after the body and fading as the body rises. All discs are one mesh drawn
/// once (a software rasteriser pays for every draw), rewritten each frame; nothing is allocated.
/// </summary>
public sealed class BlobShadows
{
    /// <summary>Opacity of a shadow right under its body.</summary>
    public const float Darkness = 0.32f;

    /// <summary>Height, m, at which a shadow has faded away.</summary>
    public const float FadeHeight = 4f;

    private const int Segments = 16;
    private const int VerticesPerDisc = Segments + 1;

    private readonly Rigidbody[] _bodies;
    private readonly Shadow[] _shadows;
    private readonly Vector3[] _positions;
    private readonly Color[] _colors;
    private readonly Vector3[] _rim = new Vector3[Segments];
    private readonly Mesh _mesh;
    private readonly List<RaycastHit> _hits = new();

    /// <summary>Where one body's shadow lies this frame.</summary>
    public readonly record struct Shadow(bool Visible, Vector3 Centre, float Size, float Opacity);

    /// <summary>Makes the shadow mesh under <paramref name="parent"/> for <paramref name="bodies"/>.</summary>
    public BlobShadows(Transform parent, Rigidbody[] bodies)
    {
        _bodies = bodies;
        _shadows = new Shadow[bodies.Length];
        _positions = new Vector3[bodies.Length * VerticesPerDisc];
        _colors = new Color[_positions.Length];
        var normals = new Vector3[_positions.Length];
        Array.Fill(normals, Vector3.UnitY);
        // Both windings, so the discs show whichever way the backend culls.
        var indices = new int[bodies.Length * Segments * 6];
        for (int d = 0, k = 0; d < bodies.Length; d++)
        {
            int c = d * VerticesPerDisc;
            for (int i = 0; i < Segments; i++)
            {
                int a = c + 1 + i, b = c + 1 + (i + 1) % Segments;
                indices[k++] = c; indices[k++] = a; indices[k++] = b;
                indices[k++] = c; indices[k++] = b; indices[k++] = a;
            }
        }
        for (int i = 0; i < Segments; i++)
        {
            float angle = i * MathF.Tau / Segments;
            _rim[i] = new Vector3(0.5f * MathF.Cos(angle), 0f, 0.5f * MathF.Sin(angle));
        }
        _mesh = new Mesh("BlobShadows");
        _mesh.MarkDynamic();
        _mesh.SetVertices(_positions);
        _mesh.SetColors(_colors);
        _mesh.SetNormals(normals);
        _mesh.SetTriangles(indices, 0, indices.Length);
        _mesh.RecalculateBounds();

        var obj = Engine.Current.Scene.CreateObject("BlobShadows", parent);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.AddComponent<MeshFilter>().mesh = _mesh;
        Renderer = obj.AddComponent<MeshRenderer>();
        Renderer.sharedMaterial = new Material(Material.UnlitShader, new Color(0f, 0f, 0f, 0.99f)) { name = "BlobShadow" };
    }

    /// <summary>The one renderer of every disc.</summary>
    public MeshRenderer Renderer { get; }

    /// <summary>Number of shadowed bodies.</summary>
    public int Count => _bodies.Length;

    /// <summary>The shadow of <paramref name="body"/> as last placed, or null when the body has none.</summary>
    public Shadow? Of(Rigidbody body)
    {
        int i = Array.IndexOf(_bodies, body);
        return i < 0 ? null : _shadows[i];
    }

    /// <summary>Puts every disc under its body as the bodies stand now.</summary>
    public void Update()
    {
        if (Renderer.IsDestroyed) return;
        var world = Renderer.Transform.WorldToLocalMatrix;
        for (int i = 0; i < _bodies.Length; i++)
        {
            var shadow = _shadows[i] = Place(_bodies[i]);
            int c = i * VerticesPerDisc;
            var centre = Vector3.Transform(shadow.Centre, world);
            _positions[c] = centre;
            _colors[c] = new Color(1f, 1f, 1f, shadow.Visible ? shadow.Opacity : 0f);
            float size = shadow.Visible ? shadow.Size : 0f;
            for (int r = 0; r < Segments; r++)
            {
                _positions[c + 1 + r] = centre + _rim[r] * size;
                _colors[c + 1 + r] = new Color(1f, 1f, 1f, 0f);
            }
        }
        _mesh.SetVertices(_positions);
        _mesh.SetColors(_colors);
        _mesh.RecalculateBounds();
    }

    private Shadow Place(Rigidbody body)
    {
        if (body.IsDestroyed || !body.IsActiveAndEnabled || body.SceneObject.GetComponent<Collider>() is not { } collider) return default;
        var bounds = collider.Bounds;
        _hits.Clear();
        Physics.RaycastAll(new Ray(bounds.Center, -Vector3.UnitY), _hits, FadeHeight + bounds.Extents.Y, triggers: QueryTriggerInteraction.Ignore);
        int ground = -1;
        for (int h = 0; h < _hits.Count && ground < 0; h++)
            if (_hits[h].Rigidbody is not { isKinematic: false }) ground = h;
        if (ground < 0)
        {
            _hits.Clear();
            return default;
        }
        var hit = _hits[ground];
        _hits.Clear();
        float height = MathF.Max(0f, hit.Distance - bounds.Extents.Y);
        float fade = 1f - height / FadeHeight;
        if (fade <= 0f) return default;
        float size = 2f * MathF.Max(bounds.Extents.X, bounds.Extents.Z) * (1.1f + 0.3f * height);
        return new Shadow(true, hit.Point + new Vector3(0f, 0.01f, 0f), size, Darkness * fade);
    }
}
