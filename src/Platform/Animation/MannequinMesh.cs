using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Animation;

/// <summary>
/// Gives the <see cref="SkinnedMeshRenderer"/> on its object a mannequin built from the humanoid
/// skeleton of the nearest <see cref="Animator"/> above it (see <see cref="MannequinMeshBuilder"/>),
/// when the object becomes live and the renderer has no mesh yet. The colours are settings, so two
/// figures of one template can wear different shirts. Figures of one layout and colours share one
/// mesh (<see cref="MannequinMeshCache"/>).
/// </summary>
public sealed class MannequinMesh : Behaviour
{
    public Color skinColor = new(0.96f, 0.8f, 0.66f, 1f);
    public Color shirtColor = new(0.2f, 0.52f, 0.92f, 1f);
    public Color trousersColor = new(0.2f, 0.22f, 0.33f, 1f);
    public Color shoeColor = new(0.13f, 0.12f, 0.14f, 1f);

    protected internal override void OnEnable()
    {
        var renderer = SceneObject.GetComponent<SkinnedMeshRenderer>();
        if (renderer is null || renderer.sharedMesh is not null) return;
        var skeleton = SceneObject.GetComponentInParent<Animator>();
        if (skeleton is null || !skeleton.IsHuman)
        {
            Log.Error($"[MannequinMesh] {SceneObject.Path}: no animator with a humanoid bone mapping above it to build the mannequin from");
            return;
        }
        renderer.sharedMesh = MannequinMeshCache.Of(Engine.Current).Get(skeleton, Transform, new MannequinColors(skinColor, shirtColor, trousersColor, shoeColor), out var bones);
        renderer.bones = bones;
        renderer.rootBone = skeleton.GetBoneTransform(HumanoidBone.Hips);
    }
}
