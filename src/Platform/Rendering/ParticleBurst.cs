using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>
/// A one-shot burst of small particles (splashes, sparks): when it becomes live it throws
/// <see cref="count"/> particles out of its object's position, lets them fly under
/// <see cref="gravity"/>, shrinks and fades them over <see cref="lifetime"/> seconds and then
/// destroys its object. It draws through the <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>
/// on the same object, whose mesh it rebuilds every frame (allocation-free once started); the
/// renderer's tint carries the colour and the fade. Particles fly in world space, so a burst on a
/// moving parent does not drag its drops along.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private const int VerticesPerParticle = 6;
    private const int IndicesPerParticle = 24;

    /// <summary>Particles thrown, 1 or more.</summary>
    public int count = 16;
    /// <summary>Seconds from the burst until the object removes itself.</summary>
    public float lifetime = 0.5f;
    /// <summary>Fastest launch speed, m/s; each particle gets between half of it and all of it.</summary>
    public float speed = 2.5f;
    /// <summary>Size of a fresh particle, m; it shrinks to a third by the end.</summary>
    public float size = 0.07f;
    public Color color = new(0.78f, 0.04f, 0.06f, 1f);
    /// <summary>World acceleration, m/s².</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private Vector3[] meshVertices = [];
    private Color[] meshColors = [];
    private int[] meshIndices = [];
    private Mesh? mesh;
    private MeshRenderer? meshRenderer;
    private float age;
    private bool removing;

    /// <summary>Seconds since the burst.</summary>
    public float Age => age;

    /// <summary>World position of particle <paramref name="index"/>.</summary>
    public Vector3 GetParticlePosition(int index) => positions[index];

    protected internal override void OnStart()
    {
        int n = Math.Max(count, 1);
        positions = new Vector3[n];
        velocities = new Vector3[n];
        meshVertices = new Vector3[n * VerticesPerParticle];
        meshColors = new Color[n * VerticesPerParticle];
        meshIndices = new int[n * IndicesPerParticle];
        Array.Fill(meshColors, Color.White);
        for (int p = 0; p < n; p++) WriteOctahedronIndices(p);

        var random = Engine.Current.Random;
        var origin = Transform.Position;
        for (int p = 0; p < n; p++)
        {
            positions[p] = origin;
            // A direction spread over the sphere, tilted upward so the drops splash up and out.
            var direction = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 1.6f - 0.4f, (float)random.NextDouble() * 2f - 1f);
            if (direction.LengthSquared() < 1e-4f) direction = Vector3.UnitY;
            velocities[p] = Vector3.Normalize(direction) * speed * (0.5f + 0.5f * (float)random.NextDouble());
        }

        mesh = new Mesh("ParticleBurst");
        mesh.MarkDynamic();
        var filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.mesh = mesh;
        meshRenderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        WriteMesh();
    }

    protected internal override void OnFrame()
    {
        if (mesh is null || removing) return;
        float dt = Time.DeltaTime;
        age += dt;
        if (age >= lifetime)
        {
            removing = true;
            mesh.Clear();
            SceneObject.Destroy(SceneObject);
            return;
        }
        for (int p = 0; p < positions.Length; p++)
        {
            velocities[p] += gravity * dt;
            positions[p] += velocities[p] * dt;
        }
        WriteMesh();
    }

    private void WriteMesh()
    {
        float life = lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
        float half = 0.5f * size * (1f - 2f / 3f * life);
        var toLocal = Transform.WorldToLocalMatrix;
        for (int p = 0; p < positions.Length; p++)
        {
            var centre = positions[p];
            int v = p * VerticesPerParticle;
            meshVertices[v] = Vector3.Transform(centre + new Vector3(half, 0f, 0f), toLocal);
            meshVertices[v + 1] = Vector3.Transform(centre - new Vector3(half, 0f, 0f), toLocal);
            meshVertices[v + 2] = Vector3.Transform(centre + new Vector3(0f, half, 0f), toLocal);
            meshVertices[v + 3] = Vector3.Transform(centre - new Vector3(0f, half, 0f), toLocal);
            meshVertices[v + 4] = Vector3.Transform(centre + new Vector3(0f, 0f, half), toLocal);
            meshVertices[v + 5] = Vector3.Transform(centre - new Vector3(0f, 0f, half), toLocal);
        }
        mesh!.SetVertices(meshVertices, 0, meshVertices.Length);
        mesh.SetColors(meshColors, 0, meshColors.Length);
        mesh.SetTriangles(meshIndices, 0, meshIndices.Length);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var tint = color;
        tint.A *= 1f - life;
        meshRenderer!.color = tint;
    }

    /// <summary>The eight faces of particle <paramref name="p"/>'s octahedron, fronts clockwise seen from outside.</summary>
    private void WriteOctahedronIndices(int p)
    {
        // Vertex order: +x, -x, +y, -y, +z, -z. Each face joins one x, one y and one z tip.
        ReadOnlySpan<int> faces = [0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5];
        int v = p * VerticesPerParticle, at = p * IndicesPerParticle;
        for (int i = 0; i < faces.Length; i++) meshIndices[at + i] = v + faces[i];
    }
}
