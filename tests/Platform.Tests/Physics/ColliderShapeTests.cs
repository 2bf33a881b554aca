/*
 * Checks collider shapes through what the simulation does with them: bodies are dropped and their
 * resting height is compared with the height their geometry gives. Other tests cover a static mesh
 * that changes under a ball, the layer names and masks that queries use, and gravity as a setting.
 * xUnit creates a new instance per test case, so the scene in s is never shared between cases and
 * Dispose ends it.
 */
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Physics;

using Physics = Ragdrag.Platform.Physics.Physics;

public sealed class ColliderShapeTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    public enum Kind { Box, OffsetBox, Sphere, CapsuleAlongX, CapsuleAlongZ, HullCube, ShortCapsule }

    /// <summary>Each shape dropped on the ground comes to rest with its transform at the height its size and centre give.</summary>
    [Theory]
    [InlineData(Kind.Box, 0.25f)]
    [InlineData(Kind.OffsetBox, -0.25f)]
    [InlineData(Kind.Sphere, 0.3f)]
    [InlineData(Kind.CapsuleAlongX, 0.2f)]
    [InlineData(Kind.CapsuleAlongZ, 0.2f)]
    [InlineData(Kind.ShortCapsule, 0.2f)]
    [InlineData(Kind.HullCube, 0.4f)]
    public void ADroppedShapeRestsAtItsHeight(Kind kind, float restingY)
    {
        s.Ground();
        var obj = s.Object("Thing", new Vector3(0, 2, 0));
        switch (kind)
        {
            case Kind.Box: obj.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f); break;
            // The box centre sits 0.5 above the transform and its half height is 0.25, so its
            // underside is 0.25 above the transform. Resting on y = 0 therefore puts the transform
            // at -0.25.
            case Kind.OffsetBox:
                var box = obj.AddComponent<BoxCollider>();
                box.size = new Vector3(0.5f, 0.5f, 0.5f);
                box.center = new Vector3(0, 0.5f, 0);
                break;
            case Kind.Sphere: obj.AddComponent<SphereCollider>().radius = 0.3f; break;
            case Kind.CapsuleAlongX: Capsule(0, 1f); break;
            case Kind.CapsuleAlongZ: Capsule(2, 1f); break;
            // A height of 0.3 is less than the two 0.2 caps together, so the shape must act as a
            // sphere of radius 0.2 and rest at 0.2.
            case Kind.ShortCapsule: Capsule(1, 0.3f); break;
            case Kind.HullCube: obj.AddComponent<MeshCollider>().sharedMesh = Cube(0.8f); break;
        }
        obj.AddComponent<Rigidbody>();
        s.RunSeconds(2f);
        // The band is wider below than above: a resting shape may sink a little into the ground
        // but should hardly hover.
        Assert.InRange(obj.Transform.Position.Y, restingY - 0.02f, restingY + 0.01f);

        void Capsule(int direction, float height)
        {
            var c = obj.AddComponent<CapsuleCollider>();
            c.radius = 0.2f;
            c.height = height;
            c.direction = direction;
        }
    }

    [Fact]
    public void AStaticMeshIsItsSurfaceAndIsRebuiltWhenTheMeshChanges()
    {
        var mesh = new Mesh("Floor");
        mesh.SetVertices(new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) });
        // This winding makes the first triangle's normal, (v1 - v0) × (v2 - v0), point to +y, the
        // side that the ball and the ray come from.
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        s.Object("Floor", Vector3.Zero).AddComponent<MeshCollider>().sharedMesh = mesh;
        // x = z = 1 lies on the diagonal shared by the two triangles, so the ball also tests the
        // seam.
        var ball = s.Sphere("Ball", new Vector3(1, 2, 1), 0.25f, 1f);
        s.RunSeconds(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.23f, 0.26f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(-2, 5, 3), -Vector3.UnitY), out var hit));
        Assert.InRange(hit.Distance, 4.999f, 5.001f);

        // The same Mesh object is raised by 1 without being assigned again, so the collider has to
        // notice the change itself. The ball is lifted first, as it would otherwise start below
        // the new surface; its resting height moves from 0.25 to 1.25.
        mesh.SetVertices(new[] { new Vector3(-5, 1, -5), new Vector3(-5, 1, 5), new Vector3(5, 1, 5), new Vector3(5, 1, -5) });
        ball.Transform.Position = new Vector3(1, 3, 1);
        s.RunSeconds(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 1.23f, 1.26f);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Wall", 8)]
    [InlineData("Nothing", -1)]
    [InlineData("", -1)]
    public void NamedLayersHaveTheirNumbers(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void MasksAreBuiltFromNamesAndUnknownNamesAreRefused()
    {
        Assert.Equal((1 << 0) | (1 << 8), Layers.GetMask("Default", "Wall"));
        // An unknown name has layer -1, and 1 << -1 is bit 31 in C#. Throwing keeps a misspelt
        // name from selecting an unrelated layer.
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Walls"));
        Assert.Equal(0, Physics.DefaultRaycastLayers & (1 << Layers.IgnoreRaycast));
    }

    [Fact]
    public void GravityIsASetting()
    {
        Physics.Gravity = new Vector3(0, -1.62f, 0);
        var ball = s.Sphere("Ball", new Vector3(0, 10, 0), 0.25f, 1f);
        s.RunSeconds(1f);
        // There is no ground here, so one second of free fall at 1.62 m/s² gives about -1.62 m/s;
        // the band leaves room for a small loss to drag.
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Velocity.Y, -1.63f, -1.55f);
    }

    private static Mesh Cube(float size)
    {
        float h = size / 2f;
        var mesh = new Mesh("Cube");
        var v = new List<Vector3>();
        // x varies slowest and z fastest, so a corner's index is 4 for +x, plus 2 for +y, plus 1
        // for +z: index 5 is (h, -h, h). The triangle list below depends on this order; its first
        // two triangles use corners 0 to 3, the -x face.
        foreach (var x in new[] { -h, h }) foreach (var y in new[] { -h, h }) foreach (var z in new[] { -h, h }) v.Add(new Vector3(x, y, z));
        mesh.SetVertices(v.ToArray());
        mesh.SetTriangles(new[] { 0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7, 0, 4, 1, 1, 4, 5, 2, 3, 6, 3, 7, 6, 0, 2, 4, 2, 6, 4, 1, 5, 3, 3, 5, 7 });
        return mesh;
    }
}
