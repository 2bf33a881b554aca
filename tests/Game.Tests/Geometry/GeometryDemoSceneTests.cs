/*
 * Loads the demo scene into a headless host and checks the meshes that its components rebuild
 * while frames run. One test counts the indices and materials of the drawn shapes, the other
 * checks that the tube changes along with its markers. Both also fail on any error in the captured
 * log.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Geometry;

/// <summary>The shipped demo scene "Geometry", run headless.</summary>
public sealed class GeometryDemoSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<LogLine> log = new();

    public GeometryDemoSceneTests()
    {
        // Capturing starts before the scene loads, so errors raised by the load are seen as well.
        host.Engine.Log.Captured = log;
        ResourceStore.Current.LoadScene("Scenes/Geometry");
    }

    public void Dispose() => host.Dispose();

    private Mesh MeshOf(string path) => host.Engine.Scene.Find(path)!.GetComponent<MeshFilter>()!.mesh!;

    [Fact]
    public void Every_frame_draws_the_five_modes_into_one_sub_mesh_and_the_text_into_another()
    {
        // Running several frames matters: if shapes piled up instead of being replaced, the exact
        // count of 180 indices below would be exceeded.
        host.RunFrames(3);
        var shapes = MeshOf("Shapes");

        Assert.Equal(2, shapes.SubMeshCount);
        // Two triangles, a 24-vertex fan (22), a 12-vertex strip (10), four quads (8), a 10-pair quad strip (18).
        Assert.Equal(3 * (2 + 22 + 10 + 8 + 18), shapes.GetIndices(0).Length);
        // Each character takes a quad of 6 indices, so the 9 letters alone need 54. The labels add
        // more, hence a lower bound.
        Assert.True(shapes.GetIndices(1).Length >= 6 * "ShapeMesh".Length, "the labels and the line of text have a quad per character");
        var renderer = host.Engine.Scene.Find("Shapes")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Material.UnlitShader, renderer.GetMaterial(0)!.shader);
        Assert.Equal(Material.TextShader, renderer.GetMaterial(1)!.shader);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_tube_follows_its_moving_markers()
    {
        host.RunFrame();
        var tube = MeshOf("Tube");
        Assert.True(tube.VertexCount > 0);
        // Copies the positions, because the mesh may be refilled in place and would then be
        // compared with itself.
        var before = tube.Positions.ToArray();
        var marker = host.Engine.Scene.Find("Tube/Marker2")!.Transform.LocalPosition;

        host.RunFrames(10);

        // Makes sure that the marker moved at all; otherwise the comparison of the tube would
        // prove nothing.
        Assert.NotEqual(marker, host.Engine.Scene.Find("Tube/Marker2")!.Transform.LocalPosition);
        Assert.NotEqual(before, tube.Positions.ToArray());
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);
    }
}
