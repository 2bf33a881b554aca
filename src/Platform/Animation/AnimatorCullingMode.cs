namespace Ragdrag.Platform.Animation;

/// <summary>What an <see cref="Animator"/> does while none of the skinned meshes below it is seen by a camera.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Plays and poses the skeleton whether anything is seen or not (an invisible skeleton that drives physics).</summary>
    AlwaysAnimate = 0,

    /// <summary>Keeps the clip's time running but leaves the skeleton's pose alone until something is seen again.</summary>
    CullUpdateTransforms = 1,

    /// <summary>Stops the clip's time and the pose until something is seen again.</summary>
    CullCompletely = 2,
}
