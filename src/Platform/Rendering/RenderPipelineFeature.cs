namespace Ragdrag.Platform.Rendering;

/// <summary>
/// A part of the render pipeline: created once (<see cref="Create"/>), then asked for every camera
/// in every frame which passes to add (<see cref="AddRenderPasses"/>).
/// </summary>
public abstract class RenderPipelineFeature
{
    internal bool IsCreated;

    /// <summary>Once, before the feature's first camera frame.</summary>
    public abstract void Create();

    /// <summary>For each camera each frame: queue passes with <see cref="CameraRenderer.EnqueuePass"/>.</summary>
    public abstract void AddRenderPasses(CameraRenderer renderer, in RenderingData renderingData);
}
