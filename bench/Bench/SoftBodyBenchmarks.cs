using BenchmarkDotNet.Attributes;
using Ragdrag.Platform;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Bench;

/// <summary>
/// One soft-body step (clear, then the physics step) over bodies piled at rest in a fixed box: the
/// cost is ruled by the inside tests and nearest-line searches of overlapping pairs. The set-up
/// prints how many ordered pairs overlap and how many points are found inside per step.
/// </summary>
[MemoryDiagnoser]
public class SoftBodyBenchmarks
{
    private const float Radius = 0.5f;
    private const float Spacing = 1.1f;
    private const int SettleSteps = 3000;

    private Engine engine = null!;
    private SoftBody2DPhysics physics = null!;

    [Params(10, 50, 100)]
    public int Bodies { get; set; }

    [Params(16, 32)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { LogToConsole = false });
        var root = engine.Scene.CreateObject("SoftBodies");
        physics = root.AddComponent<SoftBody2DPhysics>();
        var shapes = new List<SoftBody2DShape>();
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        float width = columns * Spacing, height = (Bodies / columns + 2) * Spacing;
        shapes.Add(Fixed(root, "Floor", -1f, -1f, width + 2f, 1f));
        shapes.Add(Fixed(root, "LeftWall", -1f, 0f, 1f, height));
        shapes.Add(Fixed(root, "RightWall", width, 0f, 1f, height));
        for (int i = 0; i < Bodies; i++)
        {
            float x = (i % columns + 0.5f) * Spacing + (i / columns % 2) * 0.05f;
            float y = (i / columns + 0.5f) * Spacing;
            shapes.Add(Circle(root, $"Body{i}", x, y));
        }
        physics.shapes = shapes.ToArray();
        foreach (var s in shapes) s.Initialize();
        for (int i = 0; i < SettleSteps; i++) Step();
        Console.WriteLine($"// {Bodies} bodies of {Points} points: {OverlappingPairs()} overlapping ordered pairs, {InsidePoints()} points inside per step");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Step()
    {
        physics.Clear();
        physics.ManualUpdate();
    }

    private SoftBody2DShape Circle(SceneObject root, string name, float x, float y)
    {
        var shape = engine.Scene.CreateObject(name, root.Transform).AddComponent<SoftBody2DShape>();
        for (int i = 0; i < Points; i++)
        {
            float a = MathF.Tau * i / Points;
            shape.rawPoints.Add(new RawPoint(x + Radius * MathF.Sin(a), y + Radius * MathF.Cos(a), true));
        }
        return shape;
    }

    private SoftBody2DShape Fixed(SceneObject root, string name, float x, float y, float w, float h)
    {
        var shape = engine.Scene.CreateObject(name, root.Transform).AddComponent<SoftBody2DShape>();
        shape.physics = false;
        shape.rawPoints.AddRange([new RawPoint(x, y, true), new RawPoint(x, y + h, true), new RawPoint(x + w, y + h, true), new RawPoint(x + w, y, true)]);
        return shape;
    }

    private int OverlappingPairs()
    {
        var shapes = physics.shapes!;
        int pairs = 0;
        foreach (var a in shapes)
            foreach (var b in shapes)
                if (a != b && !(b.minX > a.maxX || b.maxX < a.minX || b.minY > a.maxY || b.maxY < a.minY)) pairs++;
        return pairs;
    }

    private int InsidePoints()
    {
        Step();
        return physics.shapes!.Sum(s => s.points.Count(p => p.hitCount > 0));
    }
}
