using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Ragdrag.Platform.Rendering.Mesh;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// GPU copies of engine meshes, one native mesh per sub-mesh, re-uploaded when the mesh's version
/// changes. Native indices are 16-bit, so a sub-mesh over 65,536 vertices is uploaded unindexed
/// (its triangles expanded). Dynamic meshes keep buffers with spare room and update them in place,
/// drawing only the used part. Triangles are turned over on upload: the engine's fronts are
/// clockwise, the native library culls clockwise faces. Meshes not drawn for a while are freed.
/// Window thread only.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxIndexedVertices = 65536;
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    private const int EvictAfterFrames = 120;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evicted = new();
    private int frame;

    /// <summary>The native mesh for sub-mesh <paramref name="subMesh"/> ready to draw, or false when it has no triangles.</summary>
    public bool TryGet(EngineMesh mesh, int subMesh, out Raylib_cs.Mesh native)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            entries[mesh] = entry;
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != mesh.Version) Upload(mesh, entry);
        native = default;
        if (subMesh >= entry.Parts.Length || entry.Parts[subMesh].TriangleCount == 0) return false;
        ref var part = ref entry.Parts[subMesh];
        native = part.Native;
        native.VertexCount = part.VertexCount;
        native.TriangleCount = part.TriangleCount;
        return true;
    }

    /// <summary>Frees meshes that were not drawn lately; call once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (mesh, entry) in entries)
            if (frame - entry.LastUsedFrame > EvictAfterFrames) evicted.Add(mesh);
        for (int i = 0; i < evicted.Count; i++)
        {
            entries[evicted[i]].Unload();
            entries.Remove(evicted[i]);
        }
        evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Unload();
        entries.Clear();
    }

    private static void Upload(EngineMesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        if (entry.Parts.Length != mesh.SubMeshCount)
        {
            entry.Unload();
            entry.Parts = new Part[mesh.SubMeshCount];
        }
        for (int s = 0; s < mesh.SubMeshCount; s++) UploadPart(mesh, s, ref entry.Parts[s]);
    }

    private static void UploadPart(EngineMesh mesh, int subMesh, ref Part part)
    {
        var indices = mesh.GetIndices(subMesh);
        int triangles = indices.Length / 3;
        if (triangles == 0 || mesh.VertexCount == 0)
        {
            part.TriangleCount = 0;
            return;
        }
        bool indexed = mesh.VertexCount <= MaxIndexedVertices;
        int vertices = indexed ? mesh.VertexCount : indices.Length;
        bool fits = part.IsUploaded && part.Indexed == indexed && part.VertexCapacity >= vertices && part.TriangleCapacity >= triangles;
        if (!fits)
        {
            part.Unload();
            // Dynamic meshes get room to grow so that refills rarely reallocate.
            int vertexCapacity = mesh.IsDynamic ? (int)BitOperations.RoundUpToPowerOf2((uint)vertices) : vertices;
            if (indexed) vertexCapacity = Math.Min(vertexCapacity, MaxIndexedVertices);
            int triangleCapacity = mesh.IsDynamic ? (int)BitOperations.RoundUpToPowerOf2((uint)triangles) : triangles;
            part.Native = new Raylib_cs.Mesh(vertexCapacity, indexed ? triangleCapacity : 0);
            part.Native.AllocVertices();
            part.Native.AllocTexCoords();
            part.Native.AllocNormals();
            part.Native.AllocColors();
            if (indexed) part.Native.AllocIndices();
            part.VertexCapacity = vertexCapacity;
            part.TriangleCapacity = indexed ? triangleCapacity : vertexCapacity / 3;
            part.Indexed = indexed;
        }
        Fill(mesh, indices, indexed, ref part.Native);
        part.VertexCount = vertices;
        part.TriangleCount = triangles;
        if (!fits)
        {
            UploadMesh(ref part.Native, mesh.IsDynamic);
            part.IsUploaded = true;
        }
        else
        {
            var n = part.Native;
            UpdateMeshBuffer(n, 0, n.Vertices, vertices * 12, 0);
            UpdateMeshBuffer(n, 1, n.TexCoords, vertices * 8, 0);
            UpdateMeshBuffer(n, 2, n.Normals, vertices * 12, 0);
            UpdateMeshBuffer(n, 3, n.Colors, vertices * 4, 0);
            if (indexed) UpdateMeshBuffer(n, 6, n.Indices, triangles * 6, 0);
        }
    }

    private static void Fill(EngineMesh mesh, ReadOnlySpan<int> indices, bool indexed, ref Raylib_cs.Mesh native)
    {
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var outPositions = new Span<Vector3>(native.Vertices, native.VertexCount);
        var outUvs = new Span<Vector2>(native.TexCoords, native.VertexCount);
        var outNormals = new Span<Vector3>(native.Normals, native.VertexCount);
        var outColors = new Span<Raylib_cs.Color>(native.Colors, native.VertexCount);
        if (indexed)
        {
            int count = mesh.VertexCount;
            positions.CopyTo(outPositions);
            if (uvs.IsEmpty) outUvs[..count].Clear(); else uvs.CopyTo(outUvs);
            if (normals.IsEmpty) outNormals[..count].Clear(); else normals.CopyTo(outNormals);
            for (int i = 0; i < count; i++) outColors[i] = colors.IsEmpty ? Raylib_cs.Color.White : colors[i].ToNative();
            var outIndices = new Span<ushort>(native.Indices, native.TriangleCount * 3);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                outIndices[i] = (ushort)indices[i];
                outIndices[i + 1] = (ushort)indices[i + 2];
                outIndices[i + 2] = (ushort)indices[i + 1];
            }
            return;
        }
        for (int k = 0; k < indices.Length; k++)
        {
            // Corners 1 and 2 of each triangle swap places, as in the indexed case.
            int corner = k % 3;
            int source = indices[corner == 0 ? k : corner == 1 ? k + 1 : k - 1];
            outPositions[k] = positions[source];
            outUvs[k] = uvs.IsEmpty ? default : uvs[source];
            outNormals[k] = normals.IsEmpty ? default : normals[source];
            outColors[k] = colors.IsEmpty ? Raylib_cs.Color.White : colors[source].ToNative();
        }
    }

    private sealed class Entry
    {
        public Part[] Parts = [];
        public int Version = -1;
        public int LastUsedFrame;

        public void Unload()
        {
            for (int i = 0; i < Parts.Length; i++) Parts[i].Unload();
        }
    }

    private struct Part
    {
        public Raylib_cs.Mesh Native;
        public bool IsUploaded;
        public bool Indexed;
        public int VertexCapacity;
        public int TriangleCapacity;
        public int VertexCount;
        public int TriangleCount;

        public void Unload()
        {
            if (IsUploaded) UnloadMesh(Native);
            Native = default;
            IsUploaded = false;
            VertexCount = TriangleCount = 0;
        }
    }
}
