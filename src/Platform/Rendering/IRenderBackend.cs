namespace Ragdrag.Platform.Rendering;

/// <summary>What the pipeline asks of the GPU side while it runs passes.</summary>
public interface IRenderBackend
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, scaled to the destination's size.</summary>
    void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination);

    /// <summary>Clears <paramref name="target"/>.</summary>
    void Clear(RenderTargetIdentifier target, ClearFlag flags, Color color);
}
