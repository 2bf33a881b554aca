using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>
/// Something a camera draws with materials. Sub-mesh i uses <see cref="sharedMaterials"/>[i] when
/// that entry exists, else <see cref="sharedMaterial"/>, else a lit material; every material's colour
/// is multiplied by <see cref="color"/>. Drawn while live, by cameras whose culling mask has the
/// object's layer.
/// </summary>
public abstract class Renderer : RenderWorldMember
{
    public Material? sharedMaterial;
    public Material[] sharedMaterials = [];
    /// <summary>Tint on top of the material colour (templates colour objects with it).</summary>
    public Color color = Color.White;

    /// <summary>The material of sub-mesh <paramref name="subMesh"/>, or null for the default lit one.</summary>
    public Material? GetMaterial(int subMesh)
        => subMesh < sharedMaterials.Length && sharedMaterials[subMesh] is { } m ? m : sharedMaterial;
}
