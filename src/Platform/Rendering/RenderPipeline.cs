namespace Ragdrag.Platform.Rendering;

/// <summary>
/// The features every camera frame runs (one pipeline per engine, <see cref="For"/>), the pooled
/// command buffers and the global shader textures every shader can sample by name. Renderers call
/// <see cref="BeginCamera"/> for each camera, then <see cref="RunPasses"/> at each point of the frame.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<KeyValuePair<string, Texture>> globalTextures = new();
    private readonly CameraRenderer cameraRenderer = new();
    private readonly RenderContext context;
    private RenderingData current;

    public RenderPipeline() => context = new RenderContext(this);

    /// <summary>The pipeline of <paramref name="engine"/>, created (without features) on first use.</summary>
    public static RenderPipeline For(Engine engine) => engine.GetOrAddService(static _ => new RenderPipeline());

    /// <summary>Features in the order they run.</summary>
    public List<RenderPipelineFeature> Features { get; } = new();

    public CommandBufferPool CommandBuffers { get; } = new();

    /// <summary>Textures published to every shader, by sampler name (a list, so draws walk it without allocating).</summary>
    public IReadOnlyList<KeyValuePair<string, Texture>> GlobalTextures => globalTextures;

    /// <summary>The global texture <paramref name="name"/>, or null when none was published.</summary>
    public Texture? GetGlobalTexture(string name)
    {
        for (int i = 0; i < globalTextures.Count; i++)
            if (globalTextures[i].Key == name) return globalTextures[i].Value;
        return null;
    }

    /// <summary>Passes the features queued for the camera frame in progress.</summary>
    public IReadOnlyList<RenderPass> QueuedPasses => cameraRenderer.QueuedPasses;

    public void SetGlobalTexture(string name, Texture texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(texture);
        for (int i = 0; i < globalTextures.Count; i++)
        {
            if (globalTextures[i].Key != name) continue;
            globalTextures[i] = new(name, texture);
            return;
        }
        globalTextures.Add(new(name, texture));
    }

    /// <summary>Starts a camera frame: creates features not created yet, then lets each queue its passes.</summary>
    public void BeginCamera(Camera camera, int targetWidth, int targetHeight, IRenderBackend? backend)
    {
        cameraRenderer.Reset();
        context.Backend = backend;
        current = new RenderingData(camera, new RenderTextureDescriptor(targetWidth, targetHeight));
        for (int i = 0; i < Features.Count; i++)
        {
            var feature = Features[i];
            if (!feature.IsCreated)
            {
                feature.Create();
                feature.IsCreated = true;
            }
            feature.AddRenderPasses(cameraRenderer, current);
        }
    }

    /// <summary>Runs the queued passes of <paramref name="point"/>: configure, clear its target as asked, execute.</summary>
    public void RunPasses(RenderPassEvent point)
    {
        var passes = cameraRenderer.QueuedPasses;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if (pass.renderPassEvent != point) continue;
            pass.ResetConfiguration();
            var cmd = CommandBuffers.Get("Configure");
            pass.Configure(cmd, current.CameraTargetDescriptor);
            context.ExecuteCommandBuffer(cmd);
            CommandBuffers.Release(cmd);
            if (pass.ClearFlags != ClearFlag.None && !pass.ColorTarget.IsNone)
                context.Backend?.Clear(pass.ColorTarget, pass.ClearFlags, pass.ClearColor);
            pass.Execute(context, current);
        }
    }
}
