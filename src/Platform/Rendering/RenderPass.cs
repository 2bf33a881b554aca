namespace Ragdrag.Platform.Rendering;

/// <summary>
/// One step a pipeline feature adds to a camera frame. The pipeline calls <see cref="Configure"/>
/// (which may set a target and a clear), clears that target as asked, then calls <see cref="Execute"/>.
/// </summary>
public abstract class RenderPass
{
    /// <summary>Where in the camera frame the pass runs.</summary>
    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>The target set by <see cref="ConfigureTarget"/> for this run (none by default).</summary>
    public RenderTargetIdentifier ColorTarget { get; private set; }
    public ClearFlag ClearFlags { get; private set; }
    public Color ClearColor { get; private set; }

    /// <summary>Makes <paramref name="target"/> this pass's render target.</summary>
    protected void ConfigureTarget(RenderTargetIdentifier target) => ColorTarget = target;

    /// <summary>Clears the pass's target with <paramref name="flags"/> and <paramref name="color"/> before it runs.</summary>
    protected void ConfigureClear(ClearFlag flags, Color color)
    {
        ClearFlags = flags;
        ClearColor = color;
    }

    /// <summary>Called before <see cref="Execute"/> in each camera frame that queued the pass.</summary>
    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor) { }

    /// <summary>Records and executes the pass's commands on <paramref name="context"/>.</summary>
    public abstract void Execute(RenderContext context, in RenderingData renderingData);

    internal void ResetConfiguration()
    {
        ColorTarget = default;
        ClearFlags = ClearFlag.None;
        ClearColor = default;
    }
}
