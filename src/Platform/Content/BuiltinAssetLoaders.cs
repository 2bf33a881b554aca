using Ragdrag.Platform.Animation;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Rendering.Fonts;

namespace Ragdrag.Platform.Content;

/// <summary>
/// The asset loaders the engine layer itself brings: built-in meshes by name ("Cube", "Sphere", …),
/// fonts by resource path ("Fonts/mplus-1c-heavy") and animation clips ("Animations/Idle"). All resolve through the current engine's
/// libraries, so every engine shares one copy of each asset.
/// </summary>
internal static class BuiltinAssetLoaders
{
    public static void RegisterAll()
    {
        ContentAssets.Register<Mesh>(
            path => Array.IndexOf(BuiltinMeshes.Names, path) >= 0 ? MeshLibrary.For(Engine.Current).Get(path) : null,
            mesh => Array.IndexOf(BuiltinMeshes.Names, mesh.Name) >= 0 && MeshLibrary.For(Engine.Current).Get(mesh.Name) == mesh ? mesh.Name : null);
        ContentAssets.Register<Font>(
            path => FontLibrary.For(Engine.Current).Load(path),
            font => font.Name);
        ContentAssets.Register<AnimationClip>(
            path => AnimationClipLibrary.For(Engine.Current).Load(path),
            clip => clip.Path);
    }
}
