using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>A behaviour that its scene's <see cref="RenderWorld"/> lists while it is live (enable to disable).</summary>
public abstract class RenderWorldMember : Behaviour
{
    private RenderWorld? registeredWorld;

    protected internal override void OnEnable()
    {
        registeredWorld = SceneObject.Scene!.Rendering;
        registeredWorld.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredWorld?.Remove(this);
        registeredWorld = null;
    }
}
