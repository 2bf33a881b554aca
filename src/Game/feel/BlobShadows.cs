/// <summary>
/// Soft dark discs on the ground under a level's moving bodies, so depth reads at a glance: each
/// frame a ray goes straight down from every body to the first still surface below it, and the disc
/// lies there, sized after the body and fading as the body rises. Allocates nothing per frame.
/// </summary>
public sealed class BlobShadows
{
    /// <summary>Opacity of a shadow right under its body.</summary>
    public const float Darkness = 0.32f;

    /// <summary>Height, m, at which a shadow has faded away.</summary>
    public const float FadeHeight = 4f;

    private readonly Rigidbody[] _bodies;
    private readonly MeshRenderer[] _discs;
    private readonly List<RaycastHit> _hits = new();

    /// <summary>Makes one hidden disc under <paramref name="parent"/> for each of <paramref name="bodies"/>.</summary>
    public BlobShadows(Transform parent, Rigidbody[] bodies)
    {
        _bodies = bodies;
        _discs = new MeshRenderer[bodies.Length];
        var mesh = Engine.Current.GetOrAddService(static _ => new BlobShadowMesh()).Mesh;
        var material = new Material(Material.UnlitShader, new Color(0f, 0f, 0f, 0.99f)) { name = "BlobShadow" };
        for (int i = 0; i < bodies.Length; i++)
        {
            var disc = Engine.Current.Scene.CreateObject("BlobShadow", parent);
            disc.AddComponent<MeshFilter>().mesh = mesh;
            var renderer = disc.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            disc.SetActive(false);
            _discs[i] = renderer;
        }
    }

    /// <summary>The disc under <paramref name="body"/>, or null when the body has none.</summary>
    public MeshRenderer? DiscOf(Rigidbody body)
    {
        int i = Array.IndexOf(_bodies, body);
        return i < 0 ? null : _discs[i];
    }

    /// <summary>Number of shadowed bodies.</summary>
    public int Count => _bodies.Length;

    /// <summary>Puts every disc under its body as the bodies stand now.</summary>
    public void Update()
    {
        for (int i = 0; i < _bodies.Length; i++) Place(_bodies[i], _discs[i]);
    }

    private void Place(Rigidbody body, MeshRenderer disc)
    {
        if (disc.IsDestroyed) return;
        if (body.IsDestroyed || !body.IsActiveAndEnabled || body.SceneObject.GetComponent<Collider>() is not { } collider)
        {
            disc.SceneObject.SetActive(false);
            return;
        }
        var bounds = collider.Bounds;
        var from = bounds.Center;
        _hits.Clear();
        Physics.RaycastAll(new Ray(from, -Vector3.UnitY), _hits, FadeHeight + bounds.Extents.Y, triggers: QueryTriggerInteraction.Ignore);
        int ground = -1;
        for (int h = 0; h < _hits.Count && ground < 0; h++)
            if (_hits[h].Rigidbody is not { isKinematic: false }) ground = h;
        if (ground < 0)
        {
            _hits.Clear();
            disc.SceneObject.SetActive(false);
            return;
        }
        var hit = _hits[ground];
        _hits.Clear();
        float height = MathF.Max(0f, hit.Distance - bounds.Extents.Y);
        float fade = 1f - height / FadeHeight;
        if (fade <= 0f)
        {
            disc.SceneObject.SetActive(false);
            return;
        }
        float size = 2f * MathF.Max(bounds.Extents.X, bounds.Extents.Z) * (1.1f + 0.3f * height);
        var t = disc.Transform;
        t.Position = hit.Point + new Vector3(0f, 0.01f, 0f);
        t.LocalScale = new Vector3(size, 1f, size);
        disc.color = new Color(1f, 1f, 1f, Darkness * fade);
        disc.SceneObject.SetActive(true);
    }
}

/// <summary>The one disc mesh all blob shadows share: opaque black at the centre fading to clear at the rim, one unit across, facing up.</summary>
public sealed class BlobShadowMesh
{
    private const int Segments = 20;

    public BlobShadowMesh()
    {
        var positions = new Vector3[Segments + 2];
        var colors = new Color[Segments + 2];
        var normals = new Vector3[Segments + 2];
        var indices = new int[Segments * 3 * 2];
        positions[0] = Vector3.Zero;
        colors[0] = Color.White;
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            positions[i + 1] = new Vector3(0.5f * MathF.Cos(a), 0f, 0.5f * MathF.Sin(a));
            colors[i + 1] = new Color(1f, 1f, 1f, 0f);
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        // Both windings, so the disc shows whichever way the culling of the backend faces.
        for (int i = 0; i < Segments; i++)
        {
            int k = i * 6;
            indices[k] = 0; indices[k + 1] = i + 1; indices[k + 2] = i + 2;
            indices[k + 3] = 0; indices[k + 4] = i + 2; indices[k + 5] = i + 1;
        }
        Mesh = new Mesh("BlobShadow");
        Mesh.SetVertices(positions);
        Mesh.SetColors(colors);
        Mesh.SetNormals(normals);
        Mesh.SetTriangles(indices, 0, indices.Length);
        Mesh.RecalculateBounds();
    }

    public Mesh Mesh { get; }
}
