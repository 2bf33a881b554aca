/// <summary>
/// Soft dark blobs on the ground under a level's moving bodies, so depth reads at a glance: one blob
/// for each ragdoll (all its parts together) and one for each other moving body. Each frame a ray
/// goes straight down from the group's middle to the first still surface below it, and the blob lies
/// there as an ellipse the size of the group's outline from above, dark in the middle and fading
/// smoothly to nothing at its rim; it widens and fades as the group's lowest point rises. One blob
/// per group, drawn once from above, so no two discs of one body pile up. All blobs are one mesh
/// drawn once (a software rasteriser pays for every draw), rewritten each frame; nothing is allocated.
/// </summary>
public sealed class BlobShadows
{
    /// <summary>Opacity of a shadow right under its body.</summary>
    public const float Darkness = 0.32f;

    /// <summary>Height, m, at which a shadow has faded away.</summary>
    public const float FadeHeight = 4f;

    private const int Segments = 24;
    /// <summary>Rings round the centre, and the share of the centre's darkness at each: a bell that reaches 0 at the rim.</summary>
    private static readonly float[] RingRadius = [0.3f, 0.6f, 0.82f, 1f];
    private static readonly float[] RingShade = [0.8f, 0.42f, 0.14f, 0f];
    private static readonly int VerticesPerBlob = 1 + Segments * RingRadius.Length;

    private readonly Rigidbody[] _bodies;
    private readonly int[] _groupOf;
    private readonly Shadow[] _shadows;
    private readonly Vector3[] _positions;
    private readonly Color[] _colors;
    private readonly Vector3[] _rim = new Vector3[Segments];
    private readonly Mesh _mesh;
    private readonly List<RaycastHit> _hits = new();

    /// <summary>Where one group's shadow lies this frame: its centre on the ground, its width (x) and depth (z), m, and its opacity.</summary>
    public readonly record struct Shadow(bool Visible, Vector3 Centre, float Size, float Depth, float Opacity);

    /// <summary>Makes the shadow mesh under <paramref name="parent"/> for <paramref name="bodies"/>, one blob per ragdoll and per other body.</summary>
    public BlobShadows(Transform parent, Rigidbody[] bodies)
    {
        _bodies = bodies;
        _groupOf = new int[bodies.Length];
        var owners = new List<Component>();
        for (int i = 0; i < bodies.Length; i++)
        {
            Component owner = bodies[i].SceneObject.GetComponentInParent<ActiveRagdoll>() is { } ragdoll ? ragdoll : bodies[i];
            int group = owners.IndexOf(owner);
            if (group < 0)
            {
                group = owners.Count;
                owners.Add(owner);
            }
            _groupOf[i] = group;
        }
        GroupCount = owners.Count;
        _shadows = new Shadow[GroupCount];
        _positions = new Vector3[GroupCount * VerticesPerBlob];
        _colors = new Color[_positions.Length];
        var normals = new Vector3[_positions.Length];
        Array.Fill(normals, Vector3.UnitY);
        var indices = new int[GroupCount * Segments * 3 * (2 * RingRadius.Length - 1)];
        for (int g = 0, k = 0; g < GroupCount; g++)
        {
            int c = g * VerticesPerBlob;
            // Clockwise as seen from above, which the camera's side of the ground is.
            for (int i = 0; i < Segments; i++)
            {
                int next = (i + 1) % Segments;
                indices[k++] = c; indices[k++] = c + 1 + next; indices[k++] = c + 1 + i;
                for (int r = 1; r < RingRadius.Length; r++)
                {
                    int inA = c + 1 + (r - 1) * Segments + i, inB = c + 1 + (r - 1) * Segments + next;
                    int outA = c + 1 + r * Segments + i, outB = c + 1 + r * Segments + next;
                    indices[k++] = inA; indices[k++] = inB; indices[k++] = outB;
                    indices[k++] = inA; indices[k++] = outB; indices[k++] = outA;
                }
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

    /// <summary>The one renderer of every blob.</summary>
    public MeshRenderer Renderer { get; }

    /// <summary>Number of shadowed bodies.</summary>
    public int Count => _bodies.Length;

    /// <summary>Number of blobs: one per ragdoll and per other body.</summary>
    public int GroupCount { get; }

    /// <summary>The shadow of <paramref name="body"/>'s group as last placed, or null when the body has none.</summary>
    public Shadow? Of(Rigidbody body)
    {
        int i = Array.IndexOf(_bodies, body);
        return i < 0 ? null : _shadows[_groupOf[i]];
    }

    /// <summary>Puts every blob under its group as the bodies are drawn now.</summary>
    public void Update()
    {
        if (Renderer.IsDestroyed) return;
        var world = Renderer.Transform.WorldToLocalMatrix;
        for (int g = 0; g < GroupCount; g++)
        {
            var shadow = _shadows[g] = Place(g);
            int c = g * VerticesPerBlob;
            var centre = Vector3.Transform(shadow.Centre, world);
            float opacity = shadow.Visible ? shadow.Opacity : 0f;
            var scale = shadow.Visible ? new Vector3(shadow.Size, 0f, shadow.Depth) : Vector3.Zero;
            _positions[c] = centre;
            _colors[c] = new Color(1f, 1f, 1f, opacity);
            for (int r = 0; r < RingRadius.Length; r++)
            {
                var shade = new Color(1f, 1f, 1f, opacity * RingShade[r]);
                for (int s = 0; s < Segments; s++)
                {
                    int v = c + 1 + r * Segments + s;
                    _positions[v] = centre + _rim[s] * RingRadius[r] * scale;
                    _colors[v] = shade;
                }
            }
        }
        _mesh.SetVertices(_positions);
        _mesh.SetColors(_colors);
        _mesh.RecalculateBounds();
    }

    private Shadow Place(int group)
    {
        bool any = false;
        var bounds = default(Bounds);
        for (int i = 0; i < _bodies.Length; i++)
        {
            if (_groupOf[i] != group) continue;
            var body = _bodies[i];
            if (body.IsDestroyed || !body.IsActiveAndEnabled || body.SceneObject.GetComponent<Collider>() is not { } collider) continue;
            var b = collider.Bounds;
            // Under the body as drawn, so the blob keeps up with it between physics steps.
            b.Center += body.Transform.DrawnPosition - body.Transform.Position;
            bounds = any ? Bounds.FromMinMax(Vector3.Min(bounds.Min, b.Min), Vector3.Max(bounds.Max, b.Max)) : b;
            any = true;
        }
        if (!any) return default;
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
        float spread = 1.15f + 0.3f * height;
        // A thin body still casts a blob that reads as round rather than as a line.
        float across = MathF.Max(2f * bounds.Extents.X, 0.25f), deep = MathF.Max(2f * bounds.Extents.Z, 0.25f);
        return new Shadow(true, hit.Point + new Vector3(0f, 0.01f, 0f), across * spread, deep * spread, Darkness * fade);
    }
}
