namespace Ragdrag.Platform.Services;

/// <summary>Draws from a generator of its own, e.g. <c>new GeneratorRandomSource(new Random(7))</c> for a seeded run.</summary>
public sealed class GeneratorRandomSource(Random generator) : IRandomSource
{
    private readonly Random generator = generator ?? throw new ArgumentNullException(nameof(generator));

    /// <inheritdoc/>
    public float NextFloat() => generator.NextSingle();
}
