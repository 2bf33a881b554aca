using System.Numerics;

namespace Ragdrag.Platform.Rendering;

/// <summary>
/// Geometry the renderer draws: vertex arrays (positions, colours, texture coordinates, normals,
/// optional bone weights) and one triangle index list per sub-mesh. Indices are 32-bit, so one mesh
/// holds well over 60,000 vertices. The setters that take (array, start, length) copy that range
/// into the mesh's own storage, which grows but never shrinks, so a builder that refills a mesh every
/// frame allocates nothing once warmed up. <see cref="Version"/> tells backends to re-upload.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = [];
    private Color[] colors = [];
    private Vector2[] uvs = [];
    private Vector3[] normals = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];
    private readonly List<SubMesh> subMeshes = new() { new SubMesh() };
    private int vertexCount;
    private bool hasColors, hasUvs, hasNormals, hasBoneWeights;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Hint that the mesh changes often: backends keep a streaming buffer for it.</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Increases on every change; backends compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertexCount;

    public int SubMeshCount => subMeshes.Count;

    public Bounds Bounds { get; set; }

    /// <summary>Positions (only the first <see cref="VertexCount"/> entries are valid).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Color> Colors => hasColors ? colors.AsSpan(0, vertexCount) : default;
    public ReadOnlySpan<Vector2> Uvs => hasUvs ? uvs.AsSpan(0, vertexCount) : default;
    public ReadOnlySpan<Vector3> Normals => hasNormals ? normals.AsSpan(0, vertexCount) : default;
    public ReadOnlySpan<BoneWeight> BoneWeights => hasBoneWeights ? boneWeights.AsSpan(0, vertexCount) : default;

    /// <summary>Inverse bind matrices of the bones a skinned renderer deforms this mesh with.</summary>
    public Matrix4x4[] BindPoses
    {
        get => bindPoses;
        set { bindPoses = value ?? []; Version++; }
    }

    /// <summary>Indices of a sub-mesh, already offset by its base vertex.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh) => subMeshes[subMesh].Indices.AsSpan(0, subMeshes[subMesh].Count);

    public void SetSubMeshCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        while (subMeshes.Count < count) subMeshes.Add(new SubMesh());
        while (subMeshes.Count > count) subMeshes.RemoveAt(subMeshes.Count - 1);
        Version++;
    }

    /// <summary>Removes all vertices and indices (storage is kept).</summary>
    public void Clear()
    {
        vertexCount = 0;
        hasColors = hasUvs = hasNormals = hasBoneWeights = false;
        foreach (var s in subMeshes) s.Count = 0;
        Version++;
    }

    /// <summary>Sets the vertex count to <paramref name="length"/> and copies positions from <paramref name="source"/>[start..start+length].</summary>
    public void SetVertices(Vector3[] source, int start, int length)
    {
        CheckRange(source, start, length);
        SetVertices(source.AsSpan(start, length));
    }

    /// <summary>Sets the vertex count to the length of <paramref name="source"/> and copies the positions (a list's span works too).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        EnsureCapacity(ref positions, source.Length);
        source.CopyTo(positions);
        vertexCount = source.Length;
        Version++;
    }

    public void SetVertices(Vector3[] source) => SetVertices(source, 0, source.Length);

    public void SetColors(Color[] source, int start, int length)
    {
        CheckVertexRange(source, start, length);
        EnsureCapacity(ref colors, length);
        Array.Copy(source, start, colors, 0, length);
        hasColors = true;
        Version++;
    }

    public void SetColors(Color[] source) => SetColors(source, 0, source.Length);

    public void SetUVs(Vector2[] source, int start, int length)
    {
        CheckVertexRange(source, start, length);
        EnsureCapacity(ref uvs, length);
        Array.Copy(source, start, uvs, 0, length);
        hasUvs = true;
        Version++;
    }

    public void SetUVs(Vector2[] source) => SetUVs(source, 0, source.Length);

    public void SetNormals(Vector3[] source, int start, int length)
    {
        CheckVertexRange(source, start, length);
        EnsureCapacity(ref normals, length);
        Array.Copy(source, start, normals, 0, length);
        hasNormals = true;
        Version++;
    }

    public void SetNormals(Vector3[] source) => SetNormals(source, 0, source.Length);

    public void SetBoneWeights(BoneWeight[] source)
    {
        CheckVertexRange(source, 0, source.Length);
        EnsureCapacity(ref boneWeights, source.Length);
        Array.Copy(source, boneWeights, source.Length);
        hasBoneWeights = true;
        Version++;
    }

    /// <summary>
    /// Sets the triangle list of <paramref name="subMesh"/> from <paramref name="source"/>[start..start+length],
    /// each index offset by <paramref name="baseVertex"/>. Every resulting index must be below <see cref="VertexCount"/>.
    /// </summary>
    public void SetTriangles(int[] source, int start, int length, int subMesh = 0, int baseVertex = 0)
    {
        CheckRange(source, start, length);
        SetTriangles(source.AsSpan(start, length), subMesh, baseVertex);
    }

    /// <summary>
    /// Sets the triangle list of <paramref name="subMesh"/> from <paramref name="source"/> (a list's span works too),
    /// each index offset by <paramref name="baseVertex"/>. Every resulting index must be below <see cref="VertexCount"/>.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> source, int subMesh = 0, int baseVertex = 0)
    {
        int length = source.Length;
        if (length % 3 != 0) throw new ArgumentException($"A triangle list needs a multiple of 3 indices, not {length}.", nameof(source));
        var s = subMeshes[subMesh];
        EnsureCapacity(ref s.Indices, length);
        for (int i = 0; i < length; i++)
        {
            int index = source[i] + baseVertex;
            if ((uint)index >= (uint)vertexCount)
                throw new ArgumentOutOfRangeException(nameof(source), $"Index {index} at {i} of the list is outside the {vertexCount} vertices of mesh '{Name}'.");
            s.Indices[i] = index;
        }
        s.Count = length;
        Version++;
    }

    public void SetTriangles(int[] source, int subMesh = 0) => SetTriangles(source, 0, source.Length, subMesh);

    /// <summary>Bounds of the current positions.</summary>
    public void RecalculateBounds()
    {
        if (vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < vertexCount; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted normals (clockwise fronts).</summary>
    public void RecalculateNormals()
    {
        EnsureCapacity(ref normals, vertexCount);
        Array.Clear(normals, 0, vertexCount);
        foreach (var s in subMeshes)
        {
            for (int i = 0; i + 2 < s.Count; i += 3)
            {
                int a = s.Indices[i], b = s.Indices[i + 1], c = s.Indices[i + 2];
                // Clockwise as seen from the front in a left-handed world: (b-a)×(c-a) points to the viewer's side.
                var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (int i = 0; i < vertexCount; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        hasNormals = true;
        Version++;
    }

    private void CheckVertexRange<T>(T[] source, int start, int length)
    {
        CheckRange(source, start, length);
        if (length != vertexCount)
            throw new ArgumentException($"Mesh '{Name}' has {vertexCount} vertices; set positions first, then {length} attribute values will not fit.", nameof(length));
    }

    private static void CheckRange<T>(T[] source, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (start + length > source.Length)
            throw new ArgumentOutOfRangeException(nameof(length), $"Range {start}..{start + length} is past the end of an array of {source.Length}.");
    }

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    private sealed class SubMesh
    {
        public int[] Indices = [];
        public int Count;
    }
}

/// <summary>Up to four bones that move a vertex, with weights that sum to 1.</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;
}

/// <summary>An axis-aligned box by centre and half size.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
