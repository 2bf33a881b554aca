namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>
/// A scene with one <see cref="SoftBody2DPhysics"/> and the bodies a test adds, stepped the way the
/// driver steps it (clear, then one physics step). Owns a headless host whose engine is current for
/// the test's thread, so frame hooks can run too.
/// </summary>
internal sealed class SoftBodyWorld : IDisposable
{
    private readonly List<SoftBody2DShape> shapes = new();

    public SoftBodyWorld(float gravity = -9.81f)
    {
        Host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var root = Host.Engine.Scene.CreateObject("SoftBodies");
        Root = root.Transform;
        Physics = root.AddComponent<SoftBody2DPhysics>();
        Physics.gravity = gravity;
    }

    public HeadlessHost Host { get; }

    public SoftBody2DPhysics Physics { get; }

    public Transform Root { get; }

    public IReadOnlyList<SoftBody2DShape> Shapes => shapes;

    /// <summary>Adds a body with the given outline (x, y pairs, clockwise) at the origin of its own object.</summary>
    public SoftBody2DShape Add(string name, float[] outline, Action<SoftBody2DShape>? configure = null)
    {
        var shape = Host.Engine.Scene.CreateObject(name, Root).AddComponent<SoftBody2DShape>();
        for (int i = 0; i + 1 < outline.Length; i += 2) shape.rawPoints.Add(new RawPoint(outline[i], outline[i + 1], true));
        configure?.Invoke(shape);
        shapes.Add(shape);
        return shape;
    }

    /// <summary>Hands the bodies to the physics component and initialises each, as the driver does.</summary>
    public SoftBodyWorld Start()
    {
        Physics.shapes = shapes.ToArray();
        foreach (var s in shapes) s.Initialize();
        return this;
    }

    public void Step()
    {
        Physics.Clear();
        Physics.ManualUpdate();
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>"body/line" of a line of this world, to compare lines across worlds.</summary>
    public string LineName(SoftBody2DLine? line)
    {
        if (line is null) return "none";
        for (int s = 0; s < shapes.Count; s++)
        {
            int i = shapes[s].lines.IndexOf(line);
            if (i >= 0) return $"{s}/{i}";
        }
        return "foreign";
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Clockwise outlines (x right, y up) for test bodies.</summary>
internal static class Outlines
{
    public static float[] Rect(float x, float y, float width, float height)
        => [x, y, x, y + height, x + width, y + height, x + width, y];

    public static float[] Square(float x, float y, float size = 1f) => Rect(x, y, size, size);

    /// <summary>A regular polygon whose first point is at the top, going clockwise.</summary>
    public static float[] Circle(float cx, float cy, float radius, int count)
    {
        var result = new float[count * 2];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            result[2 * i] = cx + radius * MathF.Sin(a);
            result[2 * i + 1] = cy + radius * MathF.Cos(a);
        }
        return result;
    }

    public static float[] Point(float x, float y) => [x, y];
}
