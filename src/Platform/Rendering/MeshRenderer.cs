namespace Ragdrag.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.mesh;
}
