using System.Numerics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// The mannequins an engine has built, by the skeleton they were built from (every local pose in the
/// animator's subtree, not where it stands, and where the mesh sits in it) and their colours. Every copy of one template
/// has the same key, so they share one mesh (the renderer deforms a copy of it per figure) instead
/// of each building its own; a figure in another pose or colour gets a mesh of its own.
/// </summary>
internal sealed class MannequinMeshCache
{
    /// <summary>Beyond this many layouts, new ones are built without being kept.</summary>
    private const int MaxEntries = 32;

    private readonly Dictionary<Key, Entry> built = new();

    public static MannequinMeshCache Of(Engine engine) => engine.GetOrAddService(static _ => new MannequinMeshCache());

    /// <summary>Kept meshes (for tests).</summary>
    public int Count => built.Count;

    /// <summary>The mesh for this skeleton, mesh space and colours, and the figure's own bones for it.</summary>
    public Mesh Get(Animator skeleton, Transform meshSpace, in MannequinColors colors, out Transform[] bones)
    {
        var key = Key.Of(skeleton.Transform, meshSpace, colors);
        if (key is not null && built.TryGetValue(key, out var entry))
        {
            bones = new Transform[entry.Bones.Length];
            for (int i = 0; i < bones.Length; i++) bones[i] = skeleton.GetBoneTransform(entry.Bones[i])!;
            return entry.Mesh;
        }
        var mesh = MannequinMeshBuilder.Build(skeleton, meshSpace, colors, out bones);
        if (key is not null && built.Count < MaxEntries && BonesOf(skeleton, bones) is { } mapped) built.Add(key, new Entry(mesh, mapped));
        return mesh;
    }

    /// <summary>The humanoid bone of each skinned bone, or null when one is not a mapped bone.</summary>
    private static HumanoidBone[]? BonesOf(Animator skeleton, Transform[] bones)
    {
        var mapped = new HumanoidBone[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            bool found = false;
            foreach (var bone in Enum.GetValues<HumanoidBone>())
            {
                if (skeleton.GetBoneTransform(bone) != bones[i]) continue;
                mapped[i] = bone;
                found = true;
                break;
            }
            if (!found) return null;
        }
        return mapped;
    }

    private sealed record Entry(Mesh Mesh, HumanoidBone[] Bones);

    /// <summary>Every local pose in the subtree below the root and the root's scale (depth first, with child counts), the mesh's place in it and the colours, bit for bit.</summary>
    private sealed class Key : IEquatable<Key>
    {
        private readonly int[] bits;
        private readonly int hash;

        private Key(int[] bits)
        {
            this.bits = bits;
            var h = new HashCode();
            foreach (int b in bits) h.Add(b);
            hash = h.ToHashCode();
        }

        /// <summary>Null when the mesh does not sit in the skeleton's subtree (no key describes such a figure).</summary>
        public static Key? Of(Transform root, Transform meshSpace, in MannequinColors colors)
        {
            var bits = new List<int>(256);
            int meshPlace = -1, place = 0;
            Walk(root);
            if (meshPlace < 0) return null;
            bits.Add(meshPlace);
            foreach (var c in new[] { colors.Skin, colors.Shirt, colors.Trousers, colors.Shoes })
                Add(c.R, c.G, c.B, c.A);
            return new Key(bits.ToArray());

            void Walk(Transform t)
            {
                if (t == meshSpace) meshPlace = place;
                place++;
                // Where the whole figure stands and faces does not change its mesh; its scale may.
                var p = t == root ? Vector3.Zero : t.LocalPosition;
                var q = t == root ? Quaternion.Identity : t.LocalRotation;
                var s = t.LocalScale;
                Add(p.X, p.Y, p.Z, q.X);
                Add(q.Y, q.Z, q.W, s.X);
                Add(s.Y, s.Z, 0f, 0f);
                bits.Add(t.ChildCount);
                for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
            }

            void Add(float a, float b, float c, float d)
            {
                bits.Add(BitConverter.SingleToInt32Bits(a));
                bits.Add(BitConverter.SingleToInt32Bits(b));
                bits.Add(BitConverter.SingleToInt32Bits(c));
                bits.Add(BitConverter.SingleToInt32Bits(d));
            }
        }

        public bool Equals(Key? other) => other is not null && hash == other.hash && bits.AsSpan().SequenceEqual(other.bits);

        public override bool Equals(object? obj) => Equals(obj as Key);

        public override int GetHashCode() => hash;
    }
}
