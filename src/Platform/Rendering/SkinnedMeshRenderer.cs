using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>
/// Draws <see cref="sharedMesh"/> deformed by <see cref="bones"/> (CPU skinning: each vertex blends up
/// to four bone matrices, bone i's matrix being its bind pose times the bone's world matrix). The
/// result is a world-space mesh, rebuilt at most once per frame. Culling: with
/// <see cref="allowOcclusionWhenDynamic"/> on, a renderer whose bounds are outside a camera's view is
/// skipped by that camera (and not skinned unless <see cref="updateWhenOffscreen"/>); with it off the
/// renderer is always skinned and drawn.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public Transform[] bones = [];
    public Transform? rootBone;
    /// <summary>Skin every frame even when no camera sees the renderer.</summary>
    public bool updateWhenOffscreen;
    /// <summary>Lets cameras cull the renderer by its bounds.</summary>
    public bool allowOcclusionWhenDynamic = true;
    /// <summary>World-space bounds used for culling; when empty (zero size), the bounds of the last skinned mesh.</summary>
    public Bounds bounds;

    private Mesh? skinned;
    private Vector3[] skinnedPositions = [];
    private Vector3[] skinnedNormals = [];
    private Matrix4x4[] boneMatrices = [];
    private int skinnedFrame = -1;
    private int skinnedVersion = -1;
    private int[] indexScratch = [];
    private Color[] colorScratch = [];
    private Vector2[] uvScratch = [];

    /// <summary>The deformed mesh in world space (empty until first skinned).</summary>
    public Mesh SkinnedMesh => skinned ??= CreateSkinnedMesh();

    /// <summary>The bounds culling uses (see <see cref="bounds"/>).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (bounds.Size != Vector3.Zero) return bounds;
            if (skinnedFrame < 0) Skin();
            return SkinnedMesh.Bounds;
        }
    }

    /// <summary>True when <paramref name="camera"/> should draw this renderer.</summary>
    public bool IsVisibleTo(Camera camera) => !allowOcclusionWhenDynamic || camera.IsVisible(WorldBounds);

    /// <summary>Skins once per frame: later calls in the same frame keep the first result.</summary>
    public void SkinForFrame(int frame)
    {
        if (frame == skinnedFrame) return;
        Skin();
        skinnedFrame = frame;
    }

    /// <summary>Deforms the mesh now into <see cref="SkinnedMesh"/>.</summary>
    public void Skin()
    {
        var target = SkinnedMesh;
        var mesh = sharedMesh;
        skinnedFrame = Math.Max(skinnedFrame, 0);
        if (mesh is null || mesh.VertexCount == 0)
        {
            target.Clear();
            return;
        }
        int count = mesh.VertexCount;
        if (skinnedPositions.Length < count)
        {
            skinnedPositions = new Vector3[count];
            skinnedNormals = new Vector3[count];
        }
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var weights = mesh.BoneWeights;
        var bind = mesh.BindPoses;
        if (weights.IsEmpty || bones.Length == 0)
        {
            var world = Transform.DrawnLocalToWorldMatrix;
            for (int i = 0; i < count; i++)
            {
                skinnedPositions[i] = Vector3.Transform(positions[i], world);
                skinnedNormals[i] = normals.IsEmpty ? Vector3.Zero : SafeNormalize(Vector3.TransformNormal(normals[i], world));
            }
        }
        else
        {
            if (boneMatrices.Length < bones.Length) boneMatrices = new Matrix4x4[bones.Length];
            for (int b = 0; b < bones.Length; b++)
            {
                var boneWorld = bones[b] is { IsDestroyed: false } t ? t.DrawnLocalToWorldMatrix : Matrix4x4.Identity;
                boneMatrices[b] = (b < bind.Length ? bind[b] : Matrix4x4.Identity) * boneWorld;
            }
            for (int i = 0; i < count; i++)
            {
                var w = weights[i];
                var m = Blend(w);
                skinnedPositions[i] = Vector3.Transform(positions[i], m);
                skinnedNormals[i] = normals.IsEmpty ? Vector3.Zero : SafeNormalize(Vector3.TransformNormal(normals[i], m));
            }
        }
        target.SetVertices(skinnedPositions, 0, count);
        target.SetNormals(skinnedNormals, 0, count);
        if (!mesh.Colors.IsEmpty) CopyColors(mesh, target);
        if (!mesh.Uvs.IsEmpty) CopyUvs(mesh, target);
        if (mesh.Version != skinnedVersion || target.SubMeshCount != mesh.SubMeshCount) CopyTriangles(mesh, target);
        target.RecalculateBounds();
        skinnedVersion = mesh.Version;
    }

    private Matrix4x4 Blend(in BoneWeight w)
    {
        var m = Weighted(w.Bone0, w.Weight0);
        if (w.Weight1 != 0f) m += Weighted(w.Bone1, w.Weight1);
        if (w.Weight2 != 0f) m += Weighted(w.Bone2, w.Weight2);
        if (w.Weight3 != 0f) m += Weighted(w.Bone3, w.Weight3);
        return m;
    }

    private Matrix4x4 Weighted(int bone, float weight)
        => (uint)bone < (uint)bones.Length ? boneMatrices[bone] * weight : Matrix4x4.Identity * weight;

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }

    private void CopyColors(Mesh mesh, Mesh target)
    {
        int count = mesh.VertexCount;
        if (colorScratch.Length < count) colorScratch = new Color[count];
        mesh.Colors.CopyTo(colorScratch);
        target.SetColors(colorScratch, 0, count);
    }

    private void CopyUvs(Mesh mesh, Mesh target)
    {
        int count = mesh.VertexCount;
        if (uvScratch.Length < count) uvScratch = new Vector2[count];
        mesh.Uvs.CopyTo(uvScratch);
        target.SetUVs(uvScratch, 0, count);
    }

    private void CopyTriangles(Mesh mesh, Mesh target)
    {
        target.SetSubMeshCount(mesh.SubMeshCount);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            if (indexScratch.Length < indices.Length) indexScratch = new int[indices.Length];
            indices.CopyTo(indexScratch);
            target.SetTriangles(indexScratch, 0, indices.Length, s);
        }
    }

    private Mesh CreateSkinnedMesh()
    {
        var mesh = new Mesh((sharedMesh?.Name ?? "Skinned") + " (skinned)");
        mesh.MarkDynamic();
        return mesh;
    }
}
