/*
 * Measures per-frame geometry work on inputs built once in SetUp, so only the geometry calls are
 * timed. The benchmarks share no output: each refills its own mesh, list or tube, kept in a field
 * so that storage already grown can be reused between calls. Each returns a count, which keeps its
 * result in use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Bench;

/// <summary>Per-frame geometry: a full shape mesh, polyline resampling and splines, a tube. Target: 0 bytes allocated per call.</summary>
[MemoryDiagnoser]
public class GeometryBenchmarks
{
    private readonly ShapeMesh shapes = new();
    private readonly List<Vector3> polyline = new();
    private readonly List<Vector3> resampled = new();
    private readonly List<Vector3> curve = new();
    private LineGenerator tube = null!;

    [GlobalSetup]
    public void SetUp()
    {
        shapes.Initialize();
        // Neighbours are 0.5 apart in x and further apart along the curve, so resampling at 0.25
        // has to insert points.
        for (int i = 0; i < 1000; i++) polyline.Add(new Vector3(i * 0.5f, MathF.Sin(i * 0.1f) * 4f, MathF.Cos(i * 0.07f)));

        var root = new SceneObject("Tube");
        tube = root.AddComponent<LineGenerator>();
        for (int i = 0; i < 50; i++)
            new SceneObject("Marker" + i).Transform.SetParent(root.Transform, worldPositionStays: false);
        // Children are addressed by index, so this loop relies on all 50 markers having been
        // parented above.
        for (int i = 0; i < 50; i++)
            root.Transform.GetChild(i).LocalPosition = new Vector3(MathF.Sin(i * 0.3f) * 3f, i * 0.25f, i);
    }

    /// <summary>20,000 triangles: 1,000 twelve-vertex fans (10 triangles each) and 5,000 quads, then the upload.</summary>
    [Benchmark]
    public int ShapeMeshFrame()
    {
        shapes.Clear();
        for (int i = 0; i < 1000; i++)
        {
            // The push and pop confine each Translate to its own fan; otherwise the offsets would
            // add up to 4995 in x by the last fan and shift the quads too.
            shapes.PushMatrix();
            shapes.Translate(i * 0.01f, 0f, 0f);
            shapes.Color(i, 255 - (i & 255), 0, 255);
            shapes.BeginShape(ShapeMode.TRIANGLE_FAN);
            // Angles run from 0 to 5.5 radians, just short of a full turn, so no vertex repeats.
            for (int k = 0; k < 12; k++) shapes.Vertex(MathF.Cos(k * 0.5f), MathF.Sin(k * 0.5f), 0f);
            shapes.EndShape();
            shapes.PopMatrix();
        }
        shapes.BeginShape(ShapeMode.QUADS);
        for (int i = 0; i < 5000; i++)
        {
            float x = i * 0.001f;
            shapes.Vertex(x, 0f, 0f);
            shapes.Vertex(x, 1f, 0f);
            shapes.Vertex(x + 1f, 1f, 0f);
            shapes.Vertex(x + 1f, 0f, 0f);
        }
        shapes.EndShape();
        shapes.Draw();
        return shapes.vertexCount;
    }

    [Benchmark]
    public int Resample1000()
    {
        // Emptying the list keeps its capacity, so later calls need not grow it again.
        resampled.Clear();
        LineUtil.Resample(polyline, 0.25f, resampled);
        return resampled.Count;
    }

    /// <summary>Open quadratic spline of 1,000 control points at 20 samples each.</summary>
    [Benchmark]
    public int BSpline1000()
    {
        LineUtil.BSpline(polyline, 20, 2, false, curve);
        return curve.Count;
    }

    /// <summary>A 50-marker path with every stage on (resample, spline, resample).</summary>
    [Benchmark]
    public int Tube50Markers()
    {
        tube.Generate();
        return tube.Transform.ChildCount;
    }
}
