namespace Ragdrag.Platform.Services;

/// <summary>Draws from the current engine's shared generator (<see cref="Engine.Random"/>), read at each draw.</summary>
public sealed class SharedRandomSource : IRandomSource
{
    /// <summary>It holds no state, so one instance serves every engine.</summary>
    public static SharedRandomSource Instance { get; } = new();

    private SharedRandomSource() { }

    /// <inheritdoc/>
    public float NextFloat() => Engine.Current.Random.NextSingle();
}
