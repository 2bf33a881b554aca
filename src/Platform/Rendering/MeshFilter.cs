using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;

    /// <summary>The same mesh as <see cref="mesh"/> (shared, not copied).</summary>
    public Mesh? SharedMesh { get => mesh; set => mesh = value; }
}
