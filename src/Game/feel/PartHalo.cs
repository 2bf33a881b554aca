/// <summary>
/// A shell in the shape of a body part's collider, a little larger than it, that follows the part.
/// As a <see cref="Style.Flash"/> it is a see-through shell (the flash of a part that broke off); as
/// an <see cref="Style.Outline"/> it is an opaque rim round the part's outline, dark inside and
/// <see cref="Color"/> outside: black and white, one of the two stands out at 4.5:1 or more against
/// any colour at all, so the rim reads on every shirt, skin and sky (the grab hand's hold highlight). Lives under the level, so it goes with it.
/// </summary>
public sealed class PartHalo
{
    /// <summary>How much larger than the collider the see-through shell is.</summary>
    public const float Grow = 1.25f;

    /// <summary>Width of the outline's dark inner ring and of its outer ring, m.</summary>
    public const float RingWidth = 0.03f;

    /// <summary>The outline's inner ring.</summary>
    public static readonly Color InnerRingColor = new(0f, 0f, 0f, 1f);

    public enum Style { Flash, Outline }

    private readonly SceneObject _object;
    private readonly MeshFilter _filter;
    private readonly Material _material;
    private readonly Style _style;
    private readonly SceneObject? _inner;
    private readonly MeshFilter? _innerFilter;
    private Transform? _part;
    private Vector3 _localCenter;
    private Quaternion _localTurn = Quaternion.Identity;

    /// <summary>Makes a hidden halo under <paramref name="parent"/>.</summary>
    public PartHalo(string name, Transform parent, Color color, Style style = Style.Flash)
    {
        _style = style;
        _object = Engine.Current.Scene.CreateObject(name, parent);
        _filter = _object.AddComponent<MeshFilter>();
        _material = new Material(Material.UnlitShader, color) { name = name, cullFront = style == Style.Outline };
        _object.AddComponent<MeshRenderer>().sharedMaterial = _material;
        if (style == Style.Outline)
        {
            _inner = Engine.Current.Scene.CreateObject(name + "Inner", _object.Transform);
            _innerFilter = _inner.AddComponent<MeshFilter>();
            _inner.AddComponent<MeshRenderer>().sharedMaterial = new Material(Material.UnlitShader, InnerRingColor) { name = name + "Inner", cullFront = true };
        }
        _object.SetActive(false);
    }

    /// <summary>The part followed, or null while hidden.</summary>
    public Transform? Part => _part;

    /// <summary>The shell's colour (alpha is its opacity); of an outline, its outer ring's.</summary>
    public Color Color
    {
        get => _material.color;
        set => _material.color = value;
    }

    /// <summary>The halo's scene object (for tests and screenshots).</summary>
    public SceneObject SceneObject => _object;

    /// <summary>Shows the halo around <paramref name="part"/>, shaped after its first collider; null hides it.</summary>
    public void Show(Transform? part)
    {
        _part = part;
        if (part is null || part.IsDestroyed)
        {
            _part = null;
            _object.SetActive(false);
            return;
        }
        Shape(part.SceneObject.GetComponent<Collider>());
        _object.SetActive(true);
        Follow();
    }

    /// <summary>Moves the shell onto the part's drawn pose (call once a frame, after physics); hides it when the part is gone.</summary>
    public void Follow()
    {
        if (_part is null) return;
        if (_part.IsDestroyed || _object.IsDestroyed)
        {
            Show(null);
            return;
        }
        // Where the part is drawn, which may lie between its last two physics steps.
        Matrix4x4.Decompose(_part.DrawnLocalToWorldMatrix, out _, out var rotation, out var origin);
        _object.Transform.SetPositionAndRotation(origin + Vector3.Transform(_localCenter, rotation), rotation * _localTurn);
    }

    private void Shape(Collider? collider)
    {
        var meshes = MeshLibrary.For(Engine.Current);
        _localTurn = Quaternion.Identity;
        // The shape's extent along each of the mesh's axes, m, and the mesh's own extent there.
        Vector3 extent, unit;
        string mesh;
        switch (collider)
        {
            case SphereCollider sphere:
                (mesh, _localCenter, extent, unit) = ("Sphere", sphere.center, new Vector3(sphere.radius * 2f), Vector3.One);
                break;
            case CapsuleCollider capsule:
                // The built-in capsule runs along y with radius 0.5 and height 2.
                if (capsule.direction == 0) _localTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                else if (capsule.direction == 2) _localTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                float d = capsule.radius * 2f;
                (mesh, _localCenter, extent, unit) = ("Capsule", capsule.center, new Vector3(d, MathF.Max(capsule.height, d), d), new Vector3(1f, 2f, 1f));
                break;
            case BoxCollider box:
                (mesh, _localCenter, extent, unit) = ("Cube", box.center, box.size, Vector3.One);
                break;
            default:
                (mesh, _localCenter, extent, unit) = ("Sphere", Vector3.Zero, new Vector3(0.3f), Vector3.One);
                break;
        }
        _filter.mesh = meshes.Get(mesh);
        if (_style == Style.Flash)
        {
            _object.Transform.LocalScale = extent * Grow / unit;
            return;
        }
        var outer = extent + new Vector3(4f * RingWidth);
        var inner = extent + new Vector3(2f * RingWidth);
        _object.Transform.LocalScale = outer / unit;
        _innerFilter!.mesh = _filter.mesh;
        _inner!.Transform.LocalScale = inner / outer;
    }
}
