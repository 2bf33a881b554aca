namespace Ragdrag.Platform.Rendering;

/// <summary>A list of recorded render commands, run by <see cref="RenderContext.ExecuteCommandBuffer"/>. Take them from the pipeline's pool.</summary>
public sealed class CommandBuffer
{
    internal enum Kind { Blit, SetGlobalTexture, Clear }

    internal readonly record struct Command(Kind Kind, RenderTargetIdentifier Source, RenderTargetIdentifier Destination, string? Name, ClearFlag Flags, Color Color);

    private readonly List<Command> commands = new();

    public string Name { get; internal set; } = "";

    public int CommandCount => commands.Count;

    internal IReadOnlyList<Command> Commands => commands;

    /// <summary>Records a scaled copy of <paramref name="source"/> into <paramref name="destination"/>.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        if (source.IsNone || destination.IsNone) throw new ArgumentException("Blit needs a source and a destination surface.");
        commands.Add(new Command(Kind.Blit, source, destination, null, ClearFlag.None, default));
    }

    /// <summary>Records publishing <paramref name="texture"/> to every shader as the sampler <paramref name="name"/>.</summary>
    public void SetGlobalTexture(string name, RenderTargetIdentifier texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (texture.Texture is null) throw new ArgumentException("Only a render texture can be a global shader texture.", nameof(texture));
        commands.Add(new Command(Kind.SetGlobalTexture, texture, default, name, ClearFlag.None, default));
    }

    /// <summary>Records clearing <paramref name="target"/>.</summary>
    public void ClearRenderTarget(RenderTargetIdentifier target, ClearFlag flags, Color color)
        => commands.Add(new Command(Kind.Clear, default, target, null, flags, color));

    /// <summary>Drops every recorded command.</summary>
    public void Clear() => commands.Clear();
}
