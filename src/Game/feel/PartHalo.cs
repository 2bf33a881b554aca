/// <summary>
/// A see-through shell in the shape of a body part's collider, a little larger than it, that
/// follows the part: the grab hand's hold highlight and the flash of a part that broke off.
/// Lives under the level, so it goes with it.
/// </summary>
public sealed class PartHalo
{
    /// <summary>How much larger than the collider the shell is.</summary>
    public const float Grow = 1.25f;

    private readonly SceneObject _object;
    private readonly MeshFilter _filter;
    private readonly MeshRenderer _renderer;
    private readonly Material _material;
    private Transform? _part;
    private Vector3 _localCenter;
    private Quaternion _localTurn = Quaternion.Identity;

    /// <summary>Makes a hidden halo under <paramref name="parent"/>.</summary>
    public PartHalo(string name, Transform parent, Color color)
    {
        _object = Engine.Current.Scene.CreateObject(name, parent);
        _filter = _object.AddComponent<MeshFilter>();
        _renderer = _object.AddComponent<MeshRenderer>();
        _material = new Material(Material.UnlitShader, color) { name = name };
        _renderer.sharedMaterial = _material;
        _object.SetActive(false);
    }

    /// <summary>The part followed, or null while hidden.</summary>
    public Transform? Part => _part;

    /// <summary>The shell's colour (alpha is its opacity).</summary>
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

    /// <summary>Moves the shell onto the part's current pose (call once a frame, after physics); hides it when the part is gone.</summary>
    public void Follow()
    {
        if (_part is null) return;
        if (_part.IsDestroyed || _object.IsDestroyed)
        {
            Show(null);
            return;
        }
        var rotation = _part.Rotation;
        _object.Transform.SetPositionAndRotation(_part.Position + Vector3.Transform(_localCenter, rotation), rotation * _localTurn);
    }

    private void Shape(Collider? collider)
    {
        var meshes = MeshLibrary.For(Engine.Current);
        _localTurn = Quaternion.Identity;
        switch (collider)
        {
            case SphereCollider sphere:
                _filter.mesh = meshes.Get("Sphere");
                _localCenter = sphere.center;
                _object.Transform.LocalScale = new Vector3(sphere.radius * 2f * Grow);
                break;
            case CapsuleCollider capsule:
                _filter.mesh = meshes.Get("Capsule");
                _localCenter = capsule.center;
                // The built-in capsule runs along y with radius 0.5 and height 2.
                if (capsule.direction == 0) _localTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                else if (capsule.direction == 2) _localTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                float d = capsule.radius * 2f * Grow;
                _object.Transform.LocalScale = new Vector3(d, MathF.Max(capsule.height, capsule.radius * 2f) * 0.5f * Grow, d);
                break;
            case BoxCollider box:
                _filter.mesh = meshes.Get("Cube");
                _localCenter = box.center;
                _object.Transform.LocalScale = box.size * Grow;
                break;
            default:
                _filter.mesh = meshes.Get("Sphere");
                _localCenter = Vector3.Zero;
                _object.Transform.LocalScale = new Vector3(0.3f * Grow);
                break;
        }
    }
}
