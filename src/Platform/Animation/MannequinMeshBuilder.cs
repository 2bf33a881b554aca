using System.Numerics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// Builds the skinned mesh of a little mannequin from a humanoid skeleton: rounded capsules along
/// the limbs and torso and a sphere head, each part bound rigidly to one bone, coloured per vertex
/// (skin, shirt, trousers, shoes). Proportions follow the skeleton: a limb runs from its bone to the
/// next mapped bone, so a longer skeleton gets longer limbs; thicknesses are those of a 1.7 m figure.
/// </summary>
public static class MannequinMeshBuilder
{
    private const int Segments = 14;
    private const int CapRings = 5;

    /// <summary>
    /// The mesh in <paramref name="meshSpace"/>'s local frame, with bind poses of the current pose,
    /// and the bones it is skinned to (in bone-index order). Bones the skeleton does not map get no parts.
    /// </summary>
    /// <exception cref="ArgumentException">The animator has no valid humanoid mapping.</exception>
    public static Mesh Build(Animator skeleton, Transform meshSpace, in MannequinColors colors, out Transform[] bones)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(meshSpace);
        if (!skeleton.IsHuman) throw new ArgumentException($"The animator on '{skeleton.SceneObject.Path}' has no valid humanoid bone mapping to build a mannequin from.", nameof(skeleton));

        var builder = new Builder(meshSpace.WorldToLocalMatrix);
        foreach (var part in Parts)
        {
            var bone = skeleton.GetBoneTransform(part.Bone);
            if (bone is null) continue;
            var a = bone.TransformPoint(part.Start);
            Vector3 b;
            if (part.EndBone is { } endBone)
            {
                var end = skeleton.GetBoneTransform(endBone);
                if (end is null) continue;
                b = end.TransformPoint(part.End);
            }
            else
            {
                b = bone.TransformPoint(part.End);
            }
            builder.AddCapsule(bone, a, b, part.Radius, part.Depth, ColorOf(colors, part.Paint));
        }
        bones = builder.Bones.ToArray();
        return builder.ToMesh(meshSpace.LocalToWorldMatrix);
    }

    private enum Paint { Skin, Shirt, Trousers, Shoes }

    private static Color ColorOf(in MannequinColors colors, Paint paint) => paint switch
    {
        Paint.Skin => colors.Skin,
        Paint.Shirt => colors.Shirt,
        Paint.Trousers => colors.Trousers,
        _ => colors.Shoes,
    };

    /// <summary>
    /// One rounded part: a capsule from <see cref="Start"/> in its bone's frame to <see cref="End"/> in
    /// <see cref="EndBone"/>'s frame (or its own bone's when none), <see cref="Radius"/> across the
    /// body and <see cref="Radius"/> × <see cref="Depth"/> front to back.
    /// </summary>
    private sealed record Part(HumanoidBone Bone, Vector3 Start, HumanoidBone? EndBone, Vector3 End, float Radius, float Depth, Paint Paint);

    // Facing -z (towards the camera): "forward" offsets are negative z.
    private static readonly Part[] Parts =
    [
        new(HumanoidBone.Hips, new(-0.075f, -0.03f, 0f), null, new(0.075f, -0.03f, 0f), 0.105f, 0.85f, Paint.Trousers),
        new(HumanoidBone.Spine, new(0f, 0.02f, 0f), HumanoidBone.Chest, Vector3.Zero, 0.13f, 0.78f, Paint.Shirt),
        new(HumanoidBone.Chest, new(0f, 0.05f, 0f), null, new(0f, 0.15f, 0f), 0.16f, 0.68f, Paint.Shirt),
        new(HumanoidBone.Chest, new(-0.13f, 0.21f, 0f), null, new(0.13f, 0.21f, 0f), 0.075f, 1f, Paint.Shirt),
        new(HumanoidBone.Head, new(0f, -0.06f, 0f), null, new(0f, 0.04f, 0f), 0.045f, 1f, Paint.Skin),
        new(HumanoidBone.Head, new(0f, 0.125f, 0f), null, new(0f, 0.135f, 0f), 0.115f, 1f, Paint.Skin),
        new(HumanoidBone.LeftUpperArm, Vector3.Zero, HumanoidBone.LeftLowerArm, Vector3.Zero, 0.052f, 1f, Paint.Shirt),
        new(HumanoidBone.RightUpperArm, Vector3.Zero, HumanoidBone.RightLowerArm, Vector3.Zero, 0.052f, 1f, Paint.Shirt),
        new(HumanoidBone.LeftLowerArm, Vector3.Zero, null, new(0f, -0.26f, 0f), 0.042f, 1f, Paint.Skin),
        new(HumanoidBone.RightLowerArm, Vector3.Zero, null, new(0f, -0.26f, 0f), 0.042f, 1f, Paint.Skin),
        new(HumanoidBone.LeftLowerArm, new(0f, -0.31f, 0f), null, new(0f, -0.33f, 0f), 0.05f, 0.8f, Paint.Skin),
        new(HumanoidBone.RightLowerArm, new(0f, -0.31f, 0f), null, new(0f, -0.33f, 0f), 0.05f, 0.8f, Paint.Skin),
        new(HumanoidBone.LeftUpperLeg, Vector3.Zero, HumanoidBone.LeftLowerLeg, Vector3.Zero, 0.075f, 1f, Paint.Trousers),
        new(HumanoidBone.RightUpperLeg, Vector3.Zero, HumanoidBone.RightLowerLeg, Vector3.Zero, 0.075f, 1f, Paint.Trousers),
        new(HumanoidBone.LeftLowerLeg, Vector3.Zero, HumanoidBone.LeftFoot, Vector3.Zero, 0.058f, 1f, Paint.Trousers),
        new(HumanoidBone.RightLowerLeg, Vector3.Zero, HumanoidBone.RightFoot, Vector3.Zero, 0.058f, 1f, Paint.Trousers),
        new(HumanoidBone.LeftFoot, new(0f, -0.04f, 0.04f), null, new(0f, -0.04f, -0.12f), 0.05f, 0.75f, Paint.Shoes),
        new(HumanoidBone.RightFoot, new(0f, -0.04f, 0.04f), null, new(0f, -0.04f, -0.12f), 0.05f, 0.75f, Paint.Shoes),
    ];

    /// <summary>Gathers the parts' vertices in world space of the bind pose, then moves them into mesh space.</summary>
    private sealed class Builder(Matrix4x4 worldToMesh)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<BoneWeight> weights = new();
        private readonly List<int> indices = new();

        public List<Transform> Bones { get; } = new();

        public void AddCapsule(Transform bone, Vector3 a, Vector3 b, float radius, float depth, Color color)
        {
            int boneIndex = Bones.IndexOf(bone);
            if (boneIndex < 0)
            {
                boneIndex = Bones.Count;
                Bones.Add(bone);
            }

            // Part frame: y along the capsule, x across the body (towards the bone's own x), z front to back.
            var axis = b - a;
            float length = axis.Length();
            var y = length > 1e-5f ? axis / length : bone.Up;
            var x = bone.Right - Vector3.Dot(bone.Right, y) * y;
            if (x.LengthSquared() < 1e-6f) x = bone.Forward - Vector3.Dot(bone.Forward, y) * y;
            x = Vector3.Normalize(x);
            var z = Vector3.Cross(x, y);
            var scale = new Vector3(radius, radius, radius * depth);

            // Rings from the top pole (at b) to the bottom pole (at a); the cylinder is the gap between the two equators.
            int first = positions.Count;
            int ringCount = 2 * CapRings + 2;
            for (int ring = 0; ring < ringCount; ring++)
            {
                bool top = ring <= CapRings;
                float phi = top ? MathF.PI * 0.5f * ring / CapRings : MathF.PI * 0.5f * (1f + (float)(ring - CapRings - 1) / CapRings);
                float ny = MathF.Cos(phi), nr = MathF.Sin(phi);
                var centre = top ? b : a;
                for (int s = 0; s <= Segments; s++)
                {
                    float theta = 2f * MathF.PI * s / Segments;
                    var unit = new Vector3(nr * MathF.Cos(theta), ny, nr * MathF.Sin(theta));
                    var offset = unit * scale;
                    positions.Add(centre + offset.X * x + offset.Y * y + offset.Z * z);
                    var n = unit / scale;
                    normals.Add(Vector3.Normalize(n.X * x + n.Y * y + n.Z * z));
                    colors.Add(color);
                    weights.Add(new BoneWeight { Bone0 = boneIndex, Weight0 = 1f });
                }
            }
            int columns = Segments + 1;
            for (int ring = 0; ring + 1 < ringCount; ring++)
            {
                for (int s = 0; s < Segments; s++)
                {
                    int i0 = first + ring * columns + s, i1 = i0 + 1, i2 = i0 + columns, i3 = i2 + 1;
                    AddTriangle(i0, i1, i3);
                    AddTriangle(i0, i3, i2);
                }
            }
        }

        /// <summary>Adds a triangle with its front (clockwise, left-handed) facing out; slivers at the poles are dropped.</summary>
        private void AddTriangle(int i0, int i1, int i2)
        {
            var face = Vector3.Cross(positions[i1] - positions[i0], positions[i2] - positions[i0]);
            if (face.LengthSquared() < 1e-14f) return;
            var outward = normals[i0] + normals[i1] + normals[i2];
            if (Vector3.Dot(face, outward) >= 0f) indices.AddRange([i0, i1, i2]);
            else indices.AddRange([i0, i2, i1]);
        }

        public Mesh ToMesh(Matrix4x4 meshToWorld)
        {
            var mesh = new Mesh("Mannequin");
            var local = new Vector3[positions.Count];
            var localNormals = new Vector3[positions.Count];
            for (int i = 0; i < local.Length; i++)
            {
                local[i] = Vector3.Transform(positions[i], worldToMesh);
                localNormals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], worldToMesh));
            }
            mesh.SetVertices(local);
            mesh.SetNormals(localNormals);
            mesh.SetColors(colors.ToArray());
            mesh.SetBoneWeights(weights.ToArray());
            mesh.SetTriangles(indices.ToArray());
            // A vertex in mesh space goes to world by meshToWorld, then into the bone's frame of the bind pose.
            var bind = new Matrix4x4[Bones.Count];
            for (int i = 0; i < bind.Length; i++) bind[i] = meshToWorld * Bones[i].WorldToLocalMatrix;
            mesh.BindPoses = bind;
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}

/// <summary>The four paints of a mannequin.</summary>
public readonly record struct MannequinColors(Color Skin, Color Shirt, Color Trousers, Color Shoes);
