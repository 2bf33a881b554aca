namespace Ragdrag.Platform.Rendering;

/// <summary>
/// Runs the render pipeline of every live camera by depth without drawing anything, so features
/// (capture passes, global textures) behave headless as in a window.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<Camera> cameras = new();

    public void Render(Scene.Scene scene)
    {
        var pipeline = RenderPipeline.For(Engine.Current);
        scene.Rendering.GetCamerasByDepth(cameras);
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            pipeline.BeginCamera(camera, camera.PixelWidth, camera.PixelHeight, backend: null);
            pipeline.RunPasses(RenderPassEvent.BeforeRendering);
            pipeline.RunPasses(RenderPassEvent.AfterRenderingOpaques);
            pipeline.RunPasses(RenderPassEvent.AfterRendering);
        }
    }
}
