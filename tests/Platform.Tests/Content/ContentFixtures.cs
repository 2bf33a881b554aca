using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

// Component and data types that only these tests use; names start with "Content" so that they do
// not collide with the platform's or other tests' component names.

public enum ContentMode { Idle, Walk, Run }

[Serializable]
public class ContentSpan
{
    public float from;
    public float to = 1f;
    public List<int> marks = new();
}

public struct ContentPair
{
    public int a;
    public Vector2 b;
}

/// <summary>An asset type with a loader (registered by <see cref="ContentFixtures.EnsureRegistered"/>).</summary>
public sealed class ContentAsset(string path)
{
    public string Path { get; } = path;
}

/// <summary>An asset type nobody registers a loader for.</summary>
public sealed class ContentUnloadable;

public sealed class ContentProbe : Behaviour
{
    public bool flag;
    public int count = 3;
    public long big;
    public byte small;
    public float speed = 1.5f;
    public double precise;
    public string label = "probe";
    public string? nothing;
    public ContentMode mode;
    public Vector2 v2;
    public Vector3 v3 = Vector3.One;
    public Vector4 v4;
    public Quaternion q = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] numbers = [];
    public List<string> words = new();
    public ContentSpan span = new();
    public List<ContentSpan?> spans = new();
    public ContentPair pair;
    public float? maybe;
    [Serialized] private int hidden = 7;
    public ContentAsset? asset;
    public float limit = 10f;
    [ValueRange(-1, 1)] public float share;
    [NonSerialized] public int runtimeOnly = 1;
    public ContentUnloadable? unloadable;

    public int Hidden
    {
        get => hidden;
        set => hidden = value;
    }
}

[Serializable]
public class ContentLinkSet
{
    public Transform? end;
}

public sealed class ContentLinks : Behaviour
{
    public SceneObject? target;
    public Transform? point;
    public ContentProbe? probe;
    public List<Transform> points = new();
    public ContentProbe[] probes = [];
    public ContentLinkSet set = new();
}

/// <summary>A plain component (no enabled flag).</summary>
public sealed class ContentBox : Component
{
    public Vector3 size = Vector3.One;
}

/// <summary>Clamps its value in the validate hook, or throws there when asked to.</summary>
public sealed class ContentValidated : Behaviour
{
    public int value;
    public bool throwOnValidate;

    protected internal override void OnValidate()
    {
        if (throwOnValidate) throw new InvalidOperationException("validate failed on purpose");
        value = Math.Clamp(value, 0, 10);
    }
}

/// <summary>Marks trees that the authoring-step test's step works on.</summary>
public sealed class ContentStepMarker : Component;

/// <summary>Counts enable hooks, for scene loading.</summary>
public sealed class ContentEnableCounter : Behaviour
{
    public int enables;

    protected internal override void OnEnable() => enables++;
}

public sealed class ContentClash : Component
{
    public string type = "";
}

public static class ContentFixtures
{
    private static readonly object gate = new();
    private static bool registered;

    /// <summary>Registers the loader of <see cref="ContentAsset"/>: any path under "Assets/" exists.</summary>
    public static void EnsureRegistered()
    {
        lock (gate)
        {
            if (registered) return;
            ContentAssets.Register<ContentAsset>(p => p.StartsWith("Assets/", StringComparison.Ordinal) ? new ContentAsset(p) : null, a => a.Path);
            registered = true;
        }
    }
}

/// <summary>A throw-away content folder under the temp directory.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        ContentFixtures.EnsureRegistered();
        Root = Path.Combine(Path.GetTempPath(), "ragdrag-content-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes <paramref name="text"/> to the file of resource path <paramref name="path"/>.</summary>
    public TempContent With(string path, string text)
    {
        var file = FileOf(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public string FileOf(string path) => Path.Combine(Root, path + ".json");

    public string Read(string path) => File.ReadAllText(FileOf(path));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
