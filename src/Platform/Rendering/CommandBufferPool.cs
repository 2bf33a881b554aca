namespace Ragdrag.Platform.Rendering;

/// <summary>Reused command buffers: <see cref="Get"/> one, record, execute, <see cref="Release"/> it.</summary>
public sealed class CommandBufferPool
{
    private readonly Stack<CommandBuffer> free = new();

    /// <summary>Buffers ever created (stays flat in steady state).</summary>
    public int CreatedCount { get; private set; }

    public CommandBuffer Get(string name = "")
    {
        if (!free.TryPop(out var buffer))
        {
            buffer = new CommandBuffer();
            CreatedCount++;
        }
        buffer.Name = name;
        return buffer;
    }

    /// <summary>Returns a buffer to the pool (cleared). Releasing one twice throws.</summary>
    public void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (free.Contains(buffer)) throw new InvalidOperationException($"Command buffer '{buffer.Name}' was released twice.");
        buffer.Clear();
        free.Push(buffer);
    }
}
