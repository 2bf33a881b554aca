namespace Ragdrag.Platform.Rendering;

/// <summary>The renderer of one camera frame, as features see it: its colour target and its pass queue.</summary>
public sealed class CameraRenderer
{
    private readonly List<RenderPass> queued = new();

    /// <summary>The colour image of the camera being rendered.</summary>
    public RenderTargetIdentifier CameraColorTarget => RenderTargetIdentifier.CameraTarget;

    /// <summary>Passes queued for this camera frame, in queue order.</summary>
    public IReadOnlyList<RenderPass> QueuedPasses => queued;

    /// <summary>Runs <paramref name="pass"/> in this camera frame at its <see cref="RenderPass.renderPassEvent"/>.</summary>
    public void EnqueuePass(RenderPass pass) => queued.Add(pass ?? throw new ArgumentNullException(nameof(pass)));

    internal void Reset() => queued.Clear();
}
