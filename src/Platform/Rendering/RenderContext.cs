namespace Ragdrag.Platform.Rendering;

/// <summary>Where passes execute their command buffers during one camera frame.</summary>
public sealed class RenderContext
{
    private readonly RenderPipeline pipeline;

    internal RenderContext(RenderPipeline pipeline) => this.pipeline = pipeline;

    internal IRenderBackend? Backend { get; set; }

    /// <summary>The pipeline's pool of command buffers.</summary>
    public CommandBufferPool CommandBuffers => pipeline.CommandBuffers;

    /// <summary>Runs every command of <paramref name="buffer"/> now, in order.</summary>
    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var commands = buffer.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case CommandBuffer.Kind.Blit: Backend?.Blit(c.Source, c.Destination); break;
                case CommandBuffer.Kind.Clear: Backend?.Clear(c.Destination, c.Flags, c.Color); break;
                case CommandBuffer.Kind.SetGlobalTexture: pipeline.SetGlobalTexture(c.Name!, c.Source.Texture!); break;
            }
        }
    }
}
