/*
 * Builds a pile of soft bodies from a fixed layout and steps it on request. The constructor places
 * the fixed shapes and the circles, hands them to one physics component, initialises them and runs
 * the settling steps. Step serves both for settling and as the measured work, and the counting and
 * hashing methods read the state it leaves in the shapes.
 */
using Ragdrag.Platform;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Bench;

/// <summary>
/// Round soft bodies (radius 0.5 m) in columns inside a fixed box with a floor and two walls, their
/// rows 1.1 m apart and every other row shifted a little, settled until they rest on each other.
/// </summary>
internal sealed class SoftBodyPile : IDisposable
{
    private const float Radius = 0.5f;
    private const float Spacing = 1.1f;

    private readonly Engine engine;

    public SoftBodyPile(int bodies, int points, int settleSteps)
    {
        engine = new Engine(new EngineOptions { LogToConsole = false });
        var root = engine.Scene.CreateObject("SoftBodies");
        Physics = root.AddComponent<SoftBody2DPhysics>();
        var shapes = new List<SoftBody2DShape>();
        // Ten bodies give 4 columns, so the box is 4.4 wide; 10 / 4 rounds down to 2, and the
        // walls are (2 + 2) * 1.1 = 4.4 high, above the three rows.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(bodies));
        float width = columns * Spacing, height = (bodies / columns + 2) * Spacing;
        shapes.Add(Fixed(root, "Floor", -1f, -1f, width + 2f, 1f));
        shapes.Add(Fixed(root, "LeftWall", -1f, 0f, 1f, height));
        shapes.Add(Fixed(root, "RightWall", width, 0f, 1f, height));
        for (int i = 0; i < bodies; i++)
        {
            // Odd rows move 0.05 right, so bodies do not stand exactly above each other. The last
            // circle of a full odd row then just touches the right wall: with 4 columns, 3.85 +
            // 0.05 + 0.5 = 4.4.
            float x = (i % columns + 0.5f) * Spacing + (i / columns % 2) * 0.05f;
            float y = (i / columns + 0.5f) * Spacing;
            shapes.Add(Circle(root, $"Body{i}", x, y, points));
        }
        Physics.shapes = shapes.ToArray();
        foreach (var s in shapes) s.Initialize();
        for (int i = 0; i < settleSteps; i++) Step();
    }

    public SoftBody2DPhysics Physics { get; }

    public void Step()
    {
        // Clearing comes first, so the results of ManualUpdate, such as hitCount, can still be
        // read after the step.
        Physics.Clear();
        Physics.ManualUpdate();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>Ordered pairs whose boxes overlap.</summary>
    public int OverlappingPairs()
    {
        var shapes = Physics.shapes!;
        int pairs = 0;
        // Two overlapping shapes count twice, as (a, b) and (b, a). Boxes that only touch count
        // too, and so do the floor and walls.
        foreach (var a in shapes)
            foreach (var b in shapes)
                if (a != b && !(b.minX > a.maxX || b.maxX < a.minX || b.minY > a.maxY || b.maxY < a.minY)) pairs++;
        return pairs;
    }

    /// <summary>Points found inside another body in one more step.</summary>
    public int InsidePoints()
    {
        // This moves the pile on by one step. A point counts once, however high its hitCount.
        Step();
        return Physics.shapes!.Sum(s => s.points.Count(p => p.hitCount > 0));
    }

    /// <summary>Every point's position and velocity, hashed bit for bit.</summary>
    public ulong Hash()
    {
        // Each float's bits are xored in before the multiplication, which wraps on overflow, so
        // the order of shapes and points matters and even 0 and -0 hash differently.
        ulong hash = 14695981039346656037UL;
        foreach (var s in Physics.shapes!)
            foreach (var p in s.points)
                foreach (float f in new[] { p.x, p.y, p.vx, p.vy })
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        return hash;
    }

    private SoftBody2DShape Circle(SceneObject root, string name, float x, float y, int points)
    {
        var shape = engine.Scene.CreateObject(name, root.Transform).AddComponent<SoftBody2DShape>();
        for (int i = 0; i < points; i++)
        {
            // Starts at the top and runs clockwise with y up, the same winding as the corners in
            // Fixed.
            float a = MathF.Tau * i / points;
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
}
