namespace Ragdrag.Platform.Services;

/// <summary>
/// Uniform random numbers for simulations that tests must be able to script. Register one with
/// <see cref="Engine.SetService{T}"/>; <see cref="RandomSource.Current"/> reads it.
/// </summary>
public interface IRandomSource
{
    /// <summary>A uniform number in [0, 1).</summary>
    float NextFloat();
}
